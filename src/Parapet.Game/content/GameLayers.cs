using Parapet.Engine;

/// <summary>
/// The game's own physics layers. Loose things that the runner knocks about (props, shards of a
/// broken pane) lie on <see cref="Debris"/>: they collide as usual, but the camera does not
/// duck for them.
/// </summary>
public static class GameLayers
{
    public const int Debris = 3;
    public const string DebrisName = "Debris";

    static GameLayers()
    {
        if (Layers.NameToLayer(DebrisName) != Debris)
        {
            Layers.SetName(Debris, DebrisName);
        }
    }

    /// <summary>Puts <paramref name="o"/> on the debris layer.</summary>
    public static void MakeDebris(SceneObject o) => o.Layer = Debris;
}
