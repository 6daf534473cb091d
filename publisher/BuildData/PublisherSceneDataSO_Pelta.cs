/// <summary>The build requirements of the Pelta publisher.</summary>
public class PublisherSceneDataSO_Pelta : PublisherSceneDataSO
{
}
