/// <summary>The build requirements of the Tarvel publisher.</summary>
public class PublisherSceneDataSO_Tarvel : PublisherSceneDataSO
{
}
