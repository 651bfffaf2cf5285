using System.Text;
using Parapet.Engine;

namespace Parapet.Game.Tests.Services;

/// <summary>The service settings assets missing, unreadable or not JSON: each says so, its service runs with empty settings, and the game plays on.</summary>
public sealed class ServiceAssetFaultTests : IDisposable
{
    readonly World world = new();

    public ServiceAssetFaultTests() => world.Store = KeyValueStore.InMemory();

    public void Dispose()
    {
        GameManager.gameState = GameState.Paused;
        world.Dispose();
    }

    /// <summary>A file whose every read fails, as a bad sector or a vanished mount would have it.</summary>
    sealed class FailingStream : MemoryStream
    {
        public override int Read(byte[] buffer, int offset, int count) => throw new IOException("Input/output error");

        public override int Read(Span<byte> buffer) => throw new IOException("Input/output error");
    }

    [Theory]
    [InlineData("missing", "is missing from the game.")]
    [InlineData("unreadable", "could not be read: Input/output error")]
    [InlineData("not json", "could not be read:")]
    public void Settings_assets_that_cannot_be_had_are_told_once_each_and_the_levels_are_played_on(string fault, string told)
    {
        using var log = new LogCapture();
        ServiceAssets.ReadFrom(world, _ => fault switch
        {
            "missing" => null,
            "unreadable" => new FailingStream(),
            _ => new MemoryStream(Encoding.UTF8.GetBytes("\0{\"key\": ")),
        });

        HeadlessRun.Run(world, 1, 60 * 120, AutopilotGoal.Finish, playOn: true);

        Assert.True(SaveDataManager.SaveData.levelsCompleted >= 2, $"{SaveDataManager.SaveData.levelsCompleted} levels completed");
        string[] errors = [.. log.Messages(LogLevel.Error)];
        Assert.True(errors.Length > 0, "nothing was said");
        // Only the assets are complained of, and each of its lines once: the services run on empty settings without a word more.
        Assert.All(errors, e => Assert.Contains("settings", e, StringComparison.Ordinal));
        Assert.Equal(errors.Length, errors.Distinct().Count());
        if (fault != "not json")
        {
            Assert.Contains(errors, e => e.Contains(told, StringComparison.Ordinal) && e.Contains("ad-units-holder.json", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains(told, StringComparison.Ordinal) && e.Contains("orvane-settings.json", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains(errors, e => e.StartsWith($"The settings asset \"{AdUnitsHolder.ResourceName}\" {told}", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.StartsWith($"The settings asset \"{Nimbrel.Setup.OrvaneSettings.ResourceName}\" {told}", StringComparison.Ordinal));
        }
        Assert.Contains(errors, e => e == $"The settings asset \"{AdUnitsHolder.ResourceName}\" is missing; its service runs with empty settings.");
    }
}
