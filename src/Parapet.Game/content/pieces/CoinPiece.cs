using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>A spinning coin centred on <c>position</c>, worth <c>amount</c>.</summary>
public sealed class CoinPiece() : PieceKind(PieceKinds.Coin)
{
    public const int DefaultAmount = 100;

    /// <summary>The radius of a coin's trigger sphere.</summary>
    public const float Radius = 0.6f;

    /// <summary>How far from the camera a coin is drawn with the coarser disc (see <see cref="LevelMeshes.FarCylinder"/>).</summary>
    public const float FarDistance = 20f;

    public override string? Fault(PieceData p) => p.Position is null ? "has no position" : null;

    public override void Warn(LevelReport report, string where, PieceData p)
    {
        if (p.Amount < 0)
        {
            report.Warn($"{where} takes coins away (amount {p.Amount})");
        }
    }

    public override void Build(LevelBuild level, PieceData p) =>
        Place(level, p.Position!.Value, p.Amount ?? DefaultAmount);

    /// <summary>One coin with its trigger, its <see cref="Coin"/> and the spinning disc; counted in the level's coins.</summary>
    public static void Place(LevelBuild level, Vector3 position, int amount)
    {
        var coin = new SceneObject(level.Name, level.Pickups);
        coin.Transform.Position = position;
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.Radius = Radius;
        trigger.IsTrigger = true;
        coin.AddComponent<Coin>().amount = amount;
        // A disc standing upright, facing along the course; only the disc spins, the trigger stays put.
        var disc = LevelParts.LocalVisual(coin.Transform, "Coin Disc", LevelMeshes.Cylinder, level.Palette.Coin, Vector3.Zero, new Vector3(0.8f, 0.09f, 0.8f), Space.Euler(90f, 0f, 0f));
        disc.AddComponent<Rotate>();
        // A level shows dozens of coins at once, most of them far ahead, where half the sides look the same.
        var renderer = disc.GetComponent<MeshRenderer>()!;
        renderer.FarMesh = LevelMeshes.FarCylinder;
        renderer.FarDistance = FarDistance;
        level.AddCoin(amount);
    }
}
