/// <summary>
/// The process-wide values the game keeps across scenes (its required statics), put back to how a
/// new process starts them. Test fixtures call <see cref="Reset"/> when they set up and tear down,
/// because every test of an assembly shares these values.
/// </summary>
internal static class GameStatics
{
    internal static void Reset()
    {
        GameManager.gameState = GameState.Paused;
        AdCalls.Reset();
    }
}
