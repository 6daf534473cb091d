/// <summary>The build requirements of the Quell publisher.</summary>
public class PublisherSceneDataSO_Quell : PublisherSceneDataSO
{
}
