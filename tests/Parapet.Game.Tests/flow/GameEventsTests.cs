/*
 * Raises game events with nobody listening, which must not throw, then checks that a results
 * handler hears only the raise made while it is subscribed.
 */
namespace Parapet.Game.Tests.Flow;

public class GameEventsTests
{
    [Fact]
    public void Raising_without_subscribers_does_nothing_and_subscribers_hear_each_raise()
    {
        GameEvents.CallStart();
        GameEvents.CallResults(true);

        var heard = new List<bool>();
        void OnResults(bool win) => heard.Add(win);
        GameEvents.OnResults += OnResults;
        GameEvents.CallResults(false);
        GameEvents.OnResults -= OnResults;
        GameEvents.CallResults(true);
        Assert.Equal([false], heard);
    }
}
