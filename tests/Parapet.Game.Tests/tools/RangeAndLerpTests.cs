/*
 * Pins down the arithmetic of the MinMaxFloat and MinMaxInt ranges and of the LerpTools functions,
 * above all at the edges: clamping, reversed or zero-width ranges, rounding and too few keys.
 * These are plain calculations, so the tests need no World and capture only the log. Random
 * results are drawn a few hundred times and checked against bounds or against the set of values
 * that can occur.
 */
using System.Numerics;
using KestroTools;
using Parapet.Engine;
using Color = Parapet.Engine.Color;

namespace Parapet.Game.Tests.Tools;

public sealed class RangeAndLerpTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void Float_ranges()
    {
        var r = new MinMaxFloat(1f, 2f);
        Assert.Equal(1.5f, r.Lerp(0.5f));
        // Positions outside 0 to 1 are clamped, so -1 gives min and 3 gives max.
        Assert.Equal(1f, r.Lerp(-1f));
        Assert.Equal(2f, r.Lerp(3f));
        Assert.Equal(0.25f, r.InverseLerp(1.25f));
        // A range of zero width gives 0 where the plain formula would divide by zero.
        Assert.Equal(0f, new MinMaxFloat(2f, 2f).InverseLerp(5f));
        // Distance is max less min and keeps its sign: 1 - 2 = -1.
        Assert.Equal(-1f, new MinMaxFloat(2f, 1f).Distance);

        // A tuple shifts the two ends separately: 1 + 0.5 and 2 + 1.
        var shifted = r + (0.5f, 1f);
        Assert.Equal((1.5f, 3f), (shifted.min, shifted.max));
        var less = r - new MinMaxFloat(1f, 1f);
        Assert.Equal((0f, 1f), (less.min, less.max));
        var down = r - (1f, 0.5f);
        Assert.Equal((0f, 1.5f), (down.min, down.max));
        Assert.Equal((2f, 4f), ((r + r).min, (r + r).max));

        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(r.Random, 1f, 2f);
            Assert.InRange(new MinMaxFloat(2f, 1f).Random, 1f, 2f);
        }
    }

    [Fact]
    public void Int_ranges()
    {
        // The fraction is cut off toward zero: 5.5 becomes 5 and -5.5 becomes -5, where rounding
        // down would give -6.
        Assert.Equal(5, new MinMaxInt(0, 10).Lerp(0.55f));
        Assert.Equal(-5, new MinMaxInt(0, -10).Lerp(0.55f));
        Assert.Equal(10, new MinMaxInt(0, 10).Lerp(2f));
        Assert.Equal(7, new MinMaxInt(3, 10).Distance);
        // (1, 2) plus (3, 4) is (4, 6), and less (1, 1) that is (3, 5).
        var moved = new MinMaxInt(1, 2) + (3, 4) - new MinMaxInt(1, 1);
        Assert.Equal((3, 5), (moved.min, moved.max));

        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            seen.Add(new MinMaxInt(0, 3).Random);
        }
        // max itself is never drawn, and 300 draws make it practically certain that the three
        // possible values turn up.
        Assert.Equal([0, 1, 2], seen.Order());
        // Equal ends return that value, although excluding max would leave nothing to draw.
        Assert.Equal(4, new MinMaxInt(4, 4).Random);

        seen.Clear();
        for (int i = 0; i < 300; i++)
        {
            seen.Add(new MinMaxInt(5, 2).Random);
        }
        // In a reversed range the first end is still included and the second excluded, so 5 can
        // occur and 2 cannot.
        Assert.Equal([3, 4, 5], seen.Order());
    }

    [Fact]
    public void Ranges_are_plain_records_for_authored_settings()
    {
        var json = RecordJson.Write(new MinMaxFloat(0.5f, 2f));
        // Only the two ends are written; computed members such as Distance must stay out of the
        // settings.
        Assert.Equal("{\"min\":0.5,\"max\":2}", json);
        Assert.True(RecordJson.TryRead(json, out MinMaxFloat back));
        Assert.Equal((0.5f, 2f), (back.min, back.max));
    }

    [Theory]
    [InlineData(1f, 1f / 3f)]
    [InlineData(4f, 2f / 3f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void Inverse_lerp_of_vectors_uses_the_means_and_mirrors_above_the_top(float t, float expected)
    {
        // The vectors are reduced to their means, here 0 and 3. A mean of 4 lies at 4/3, which is
        // mirrored at 1 to 2 - 4/3 = 2/3, while -1 is clamped to 0.
        Assert.Equal(expected, LerpTools.InverseLerp(Vector3.Zero, new Vector3(3f), new Vector3(t)), 5);
    }

    [Fact]
    public void Inverse_lerp_of_equal_means_is_zero()
    {
        // Both ends have a mean of 2, so there is no span to divide by.
        Assert.Equal(0f, LerpTools.InverseLerp(new Vector3(1f, 2f, 3f), new Vector3(3f, 2f, 1f), new Vector3(9f)));
    }

    [Fact]
    public void Array_lerps_move_along_keys()
    {
        Vector3[] keys = [Vector3.Zero, new(10f, 0f, 0f), new(10f, 10f, 0f)];
        // The whole part of the position picks the segment and the fraction the place in it: 1.5
        // is halfway from the second key to the third.
        Assert.Equal(new Vector3(10f, 5f, 0f), LerpTools.Vector3LerpArray(keys, 1.5f));
        Assert.Equal(Vector3.Zero, LerpTools.Vector3LerpArray(keys, -2f));
        Assert.Equal(new Vector3(5f, 0f, 0f), LerpTools.Vector3LerpArray(keys, 0.5f));

        Assert.Equal(25f, LerpTools.Vector2LerpArray([0f, 100f, 50f], 0.25f));
        Assert.Equal(75f, LerpTools.Vector2LerpArray([0f, 100f, 50f], 1.5f));
        Assert.Equal(new Vector2(1f, 0.5f), LerpTools.Vector2LerpArray([Vector2.Zero, new Vector2(2f, 1f)], 0.5f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), LerpTools.ColorLerpArray([Color.Red, Color.Blue], 0.5f));

        var half = LerpTools.RotationLerpArray([Space.Euler(0f, 350f, 0f), Space.Euler(0f, 10f, 0f)], 0.5f);
        // The short way from 350 to 10 degrees passes through 0, whereas averaging the numbers
        // would give 180. SignedDegrees makes an angle just below 360 compare as close to 0.
        Assert.Equal(0f, Space.SignedDegrees(Space.ToEuler(half).Y), 3);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(2.9999f)]
    [InlineData(50f)]
    [InlineData(float.PositiveInfinity)]
    public void Positions_at_or_past_the_last_key_give_the_last_key(float t)
    {
        // The last of three keys has index 2, so 2.9999 has no further key to move toward.
        Assert.Equal(50f, LerpTools.Vector2LerpArray([0f, 100f, 50f], t));
        var many = Enumerable.Range(0, 40).Select(i => (float)i).ToArray();
        // The position is at least 200 here, far beyond the last index, 39.
        Assert.Equal(39f, LerpTools.Vector2LerpArray(many, t * 100f));
    }

    [Fact]
    public void Too_few_keys()
    {
        Assert.Equal(7f, LerpTools.Vector2LerpArray([7f], 0.5f));
        Assert.Equal(Vector3.Zero, LerpTools.Vector3LerpArray([], 0.5f));
        Assert.Equal(Quaternion.Identity, LerpTools.RotationLerpArray([Quaternion.Identity], 3f));
        // The three calls together log a single error; a lone key is a valid input and is returned
        // as it is.
        Assert.Single(log.Messages(LogLevel.Error));
    }
}
