namespace Parapet.Engine;

/// <summary>The platform the game believes it runs on; phone paths are selectable for tests.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhone,
    Editor,
}

/// <summary>Application-level notifications raised by the window backend (or by tests).</summary>
public sealed class ApplicationEvents
{
    /// <summary>True when the app goes to the background (minimised), false when it comes back.</summary>
    public event Action<bool>? Paused;

    /// <summary>True when the window gains focus, false when it loses it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once when the app is about to quit, before the store is written.</summary>
    public event Action? Quitting;

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    volatile bool quitRequested;

    public bool QuitRequested => quitRequested;

    public bool HasQuit { get; private set; }

    public void RaisePaused(bool paused)
    {
        IsPaused = paused;
        Paused?.Invoke(paused);
    }

    public void RaiseFocus(bool focused)
    {
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    public void RaiseQuitting()
    {
        if (HasQuit)
        {
            return;
        }
        HasQuit = true;
        Quitting?.Invoke();
    }

    /// <summary>Asks the host loop to end after this frame; safe from any thread (signal handlers call it).</summary>
    public void RequestQuit() => quitRequested = true;
}
