namespace Nimbrel;

/// <summary>
/// Facade of the service layer (analytics, A/B tests, consent). The services arrive later; the
/// start-up path already calls in here so that wiring them needs no change elsewhere.
/// </summary>
public static class Orvane
{
    public static bool IsInitialized { get; private set; }

    public static void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
    }
}
