/// <summary>
/// A chasing enemy standing on the floor at <c>position</c>, facing along <c>rotation</c>, with
/// its chase tuning: <c>speed</c>, <c>range</c>, <c>futurePositionPredictionTime</c> and
/// <c>horizontalFollowSpeed</c>.
/// </summary>
public sealed class ChaserPiece() : PieceKind(PieceKinds.Chaser)
{
    /// <summary>
    /// A tuning field left out passes, because a comparison with null is false and Build has a
    /// value to fall back on. Writing the test as !(speed &gt; 0) also turns away NaN, which speed
    /// &lt;= 0 would let through.
    /// </summary>
    public override string? Fault(PieceData p) =>
        p.Position is null ? "has no position (the floor it stands on)"
        : p.Speed is float speed && !(speed > 0f) ? "needs a speed above 0"
        : p.Range is float range && !(range > 0f) ? "needs a range above 0"
        : p.FuturePositionPredictionTime < 0f || p.HorizontalFollowSpeed < 0f ? "has a negative futurePositionPredictionTime or horizontalFollowSpeed"
        : null;

    public override void Build(LevelBuild level, PieceData p)
    {
        var enemy = ChaserFactory.Build(level.Chasers, level.Name, p.Position!.Value, level.Rotation);
        // Each field the piece leaves out keeps the value the enemy came with from the factory.
        enemy.speed = p.Speed ?? enemy.speed;
        enemy.range = p.Range ?? enemy.range;
        enemy.futurePositionPredictionTime = p.FuturePositionPredictionTime ?? enemy.futurePositionPredictionTime;
        enemy.horizontalFollowSpeed = p.HorizontalFollowSpeed ?? enemy.horizontalFollowSpeed;
        level.Moves.Chasers.Add(enemy);
    }
}
