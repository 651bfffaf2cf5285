/// <summary>The one game state of the process: whether a run is going on.</summary>
public enum GameState
{
    Paused = 0,
    Running = 1,
}

/// <summary>Steering modes the game knows by name; steering always turns the view.</summary>
public enum ControlType
{
    Rotate = 0,
    Strafe = 1,
}
