/// <summary>The start menu before a level.</summary>
public class GameStateMenu : State { }

/// <summary>A level is being prepared.</summary>
public class GameStateSetup : State { }

/// <summary>The level is being played.</summary>
public class GameStateGameplay : State { }

/// <summary>Play is paused.</summary>
public class GameStatePaused : State { }

/// <summary>The level was lost.</summary>
public class GameStateGameOver : State { }

/// <summary>The level was won.</summary>
public class GameStateLevelWon : State { }

/// <summary>The result has been shown; the level is being torn down.</summary>
public class GameStatePostOver : State { }
