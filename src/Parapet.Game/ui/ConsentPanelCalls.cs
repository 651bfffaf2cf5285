using Parapet.Engine;

/// <summary>Opens the data-sharing consent panel from the menus.</summary>
public static class ConsentPanelCalls
{
    /// <summary>What opening the panel does; the service layer installs its panel here.</summary>
    public static Action? ShowPanel { get; set; }

    public static void Show()
    {
        if (ShowPanel is { } show)
        {
            show();
            return;
        }
        Log.Warning("There is no consent panel in this run.");
    }
}
