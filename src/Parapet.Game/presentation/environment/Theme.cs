/// <summary>The looks a level can take; the player's progress picks one (see <see cref="EnvironmentManager"/>).</summary>
public enum Theme
{
    Day = 0,
    Dusk = 1,
    Night = 2,
    Storm = 3,
}
