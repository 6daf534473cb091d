/// <summary>The five parts of a model the posing handles move; every per-part list of the posing is indexed by it.</summary>
public enum PosekitCustomBodyPartType
{
    Body = 0,
    L_Hand = 1,
    R_Hand = 2,
    L_Leg = 3,
    R_Leg = 4,
}
