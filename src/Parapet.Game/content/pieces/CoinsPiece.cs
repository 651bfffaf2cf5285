/*
 * Lays a row by calling CoinPiece.Place for each coin, so they get the same trigger, disc and
 * counting as a single coin.
 */
using System.Numerics;

/// <summary>A row of <c>count</c> coins, evenly from <c>from</c> to <c>to</c>.</summary>
public sealed class CoinsPiece() : PieceKind(PieceKinds.Coins)
{
    public override string? Fault(PieceData p) =>
        p.From is null || p.To is null ? "needs both ends of its row: from and to"
        : p.Count is not int n || n < 1 ? "needs a count of 1 or more"
        : null;

    public override void Build(LevelBuild level, PieceData p)
    {
        int n = p.Count!.Value;
        for (int k = 0; k < n; k++)
        {
            // Both ends get a coin: three sit at 0, 0.5 and 1. A lone coin sits at from, avoiding
            // 0 / 0.
            float t = n == 1 ? 0f : k / (float)(n - 1);
            CoinPiece.Place(level, Vector3.Lerp(p.From!.Value, p.To!.Value, t), p.Amount ?? CoinPiece.DefaultAmount);
        }
    }
}
