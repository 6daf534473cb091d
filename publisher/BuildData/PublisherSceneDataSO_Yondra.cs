/// <summary>The build requirements of the Yondra publisher.</summary>
public class PublisherSceneDataSO_Yondra : PublisherSceneDataSO
{
}
