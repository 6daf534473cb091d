/// <summary>A curve-track piece that takes the colour record its token names.</summary>
public interface ICurveColorDataSetupable
{
    void Setup(GenericCurveColorData colorData);
}
