using System.Text;

/// <summary>The moves of the level vocabulary, as the run's tally counts them.</summary>
public enum RunMove
{
    None,
    WallRun,
    Zipline,
    JumpPad,
    Slide,
    SlowMotion,
    Push,
}

/// <summary>
/// What the runner did in one run: how many times it entered each kind of move, and what lost
/// the run. Kept by the runner and gone with its level scene.
/// </summary>
public sealed class RunTally
{
    public const string LostByFall = "fall";
    public const string LostByChaser = "chaser";

    static readonly (RunMove Move, string Key)[] Keys =
    [
        (RunMove.WallRun, "wallRun"),
        (RunMove.Zipline, "zipline"),
        (RunMove.JumpPad, "jumpPad"),
        (RunMove.Slide, "slide"),
        (RunMove.SlowMotion, "slowMotion"),
        (RunMove.Push, "push"),
    ];

    /// <summary>The moves object of a run in which nothing was entered.</summary>
    public static readonly string NoMovesJson = new RunTally().MovesJson();

    readonly int[] counts = new int[Keys.Length + 1];

    /// <summary>What lost the run ("fall" or "chaser"); null while the run is not lost.</summary>
    public string? LostBy { get; private set; }

    public int this[RunMove move] => counts[(int)move];

    public void Count(RunMove move)
    {
        if (move != RunMove.None)
        {
            counts[(int)move]++;
        }
    }

    /// <summary>Records the cause of a loss, if the run is still on: only a loss that counts has a cause.</summary>
    public void Lose(string cause)
    {
        if (GameManager.gameState == GameState.Running && LostBy is null)
        {
            LostBy = cause;
        }
    }

    /// <summary>The counts as a JSON object: {"wallRun":W,"zipline":Z,...}.</summary>
    public string MovesJson()
    {
        var json = new StringBuilder("{");
        for (int i = 0; i < Keys.Length; i++)
        {
            if (i > 0)
            {
                json.Append(',');
            }
            json.Append('"').Append(Keys[i].Key).Append("\":").Append(counts[(int)Keys[i].Move]);
        }
        return json.Append('}').ToString();
    }
}
