/*
 * Checks the watch the test harnesses keep on the log: disposing a harness throws when an error
 * was logged that ExpectError did not announce. The harnesses here have no using, because Dispose
 * is the call under test.
 */
namespace Tumblow.Tests.Startup;

/// <summary>A test fails when the game logs an error, or survives an exception by logging it, unless the test
/// said it expects that error.</summary>
public sealed class ErrorWatchTests
{
    [Fact]
    public void An_error_the_test_did_not_expect_fails_it_when_the_harness_is_disposed()
    {
        var game = new GameHarness();
        Engine.Log.Error("freshGrid error param: 25,3,0,False");
        var e = Assert.Throws<UnexpectedErrorException>(game.Dispose);
        Assert.Contains("freshGrid error param: 25,3,0,False", e.Message);
    }

    [Fact]
    public void A_caught_exception_of_a_timer_callback_fails_the_test_too()
    {
        var game = new GameHarness();
        // The host survives the throw, so the test would pass unnoticed if Dispose did not report
        // the logged exception.
        game.Timers.AddIntervelEvent(0.1f, 1, _ => throw new InvalidOperationException("a broken step"));
        game.Host.RunFor(0.2);
        var e = Assert.Throws<UnexpectedErrorException>(game.Dispose);
        Assert.Contains("a broken step", e.Message);
    }

    [Fact]
    public void Only_the_errors_a_test_expects_are_let_through()
    {
        var game = new GameBootHarness();
        game.ExpectError("freshGrid error param");
        // Cell -1 is off the board and logs the expected error; the exception must then name only
        // the other one.
        game.View.FreshGrid(-1, 3, 0, false);
        Engine.Log.Error("index 超出范围");
        var e = Assert.Throws<UnexpectedErrorException>(game.Dispose);
        Assert.Contains("index 超出范围", e.Message);
        Assert.DoesNotContain("freshGrid", e.Message);

        // With nothing but an expected error and a warning, Dispose must return normally.
        var quiet = new GameBootHarness();
        quiet.ExpectError("freshGrid error param");
        quiet.View.FreshGrid(25, 3, 0, false);
        Engine.Log.Warning("a warning is not an error");
        quiet.Dispose();
    }
}
