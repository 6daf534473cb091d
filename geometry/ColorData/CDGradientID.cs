/*
 * Pairs a gradient with the inherited ID; the two-argument constructor keeps the caller's
 * reference, so ColorDataAssignGradientBase passes a clone.
 */
using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>A palette gradient under an ID.</summary>
[Serializable]
public class CDGradientID : CDIDBase
{
    public Gradient Gradient = new();

    public CDGradientID()
    {
    }

    public CDGradientID(string id, Gradient gradient)
    {
        ID = id;
        Gradient = gradient;
    }
}
