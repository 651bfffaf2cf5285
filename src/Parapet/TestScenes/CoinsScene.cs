using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

namespace Parapet.TestScenes;

/// <summary>
/// Two rows of spinning gold coins over a plain floor, enough copies of one mesh and material to
/// be drawn instanced, and a red drum of the same mesh moving on its own: both must show in a
/// capture, in the colour pass and not only as shadows.
/// </summary>
internal static class CoinsScene
{
    public const int CoinCount = 16;

    public static void Build(World world)
    {
        SceneKit.DaylightEnvironment();
        SceneKit.Camera(new Vector3(0f, 4f, -6f), new Vector3(0f, 1f, 6f), 60f);
        var floor = new Material("Floor") { Color = new Color(0.50f, 0.52f, 0.55f) };
        SceneKit.Piece("Floor", Primitives.Box(), floor, new Vector3(0f, -0.5f, 20f), new Vector3(20f, 1f, 60f));

        var cylinder = Primitives.Cylinder(0.5f, 1f, 20, "Coin cylinder");
        var gold = new Material("Gold") { Color = new Color(1f, 0.78f, 0.12f), Emission = new Color(0.45f, 0.32f, 0f) };
        for (int i = 0; i < CoinCount; i++)
        {
            float x = i % 2 == 0 ? -1.4f : 1.4f;
            float z = 1f + i / 2 * 1.6f;
            var coin = SceneKit.Piece($"Coin {i}", cylinder, gold, new Vector3(x, 1.2f, z), new Vector3(0.8f, 0.09f, 0.8f),
                isStatic: false, rotation: Space.Euler(90f, i * 20f, 0f));
            coin.SceneObject.AddComponent<Spin>().DegreesPerSecond = 90f;
        }
        var red = new Material("Drum") { Color = new Color(0.85f, 0.12f, 0.10f) };
        var drum = SceneKit.Piece("Drum", cylinder, red, new Vector3(0f, 0.6f, 4f), new Vector3(1.2f, 1.2f, 1.2f), isStatic: false);
        drum.SceneObject.AddComponent<Spin>().DegreesPerSecond = 30f;
    }
}
