/// <summary>What the next rewarded video is for: the skip button's video, a replay of the lost level, a skip to the
/// next level, or doubled coins after a win.</summary>
public enum VideoIntentType
{
    NoRings = 0,
    OldGameOverSkip = 1,
    GameOverForceNext = 2,
    GameWonDoubleCoins = 3,
}
