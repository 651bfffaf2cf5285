/// <summary>
/// Process-wide notifications of a run's start and result. Each starts with a do-nothing handler,
/// so raising needs no subscriber check. Subscribers unsubscribe when they are destroyed.
/// </summary>
public static class GameEvents
{
    public static event Action OnStart = static () => { };

    public static event Action<bool> OnResults = static _ => { };

    public static void CallStart() => OnStart();

    public static void CallResults(bool results) => OnResults(results);
}
