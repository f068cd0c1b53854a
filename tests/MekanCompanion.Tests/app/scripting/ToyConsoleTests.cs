/*
 * Runs console users as Python processes that talk to the whole app over real sockets. A test
 * connects a user, sends lines with Ask, which steps frames until the expected number of answers
 * is in, and then compares the answers with what the simulated mekan and quib do. Anything that
 * has to cross a socket is waited for with Pump, since it arrives some unknown number of frames
 * later.
 */
using System.Net;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.Ip;

namespace MekanCompanion.Tests.App.Scripting;

/// <summary>The toy console on the whole app, its users real programs on loopback sockets.</summary>
public sealed class ToyConsoleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own app, port
    /// and toys, with both toys already connected.
    /// </summary>
    private readonly ConsoleFixture f = new();

    public void Dispose() => f.Dispose();

    [ProgramFact("python3")]
    public void EveryBadLineGetsOneErrorAndTheLinkStaysUp()
    {
        var user = f.User();
        string[] bad =
        [
            "fly 1 2",
            "drive 100",
            "drive 0 0 -3",
            "light 9 0 0 0",
            "mekan 7 stop",
            "quib Nobody pet",
            new string('x', 300),
            new string('z', 40_000),
            "\u0000\u00ff\u00fe\u0007\u001b[2J garbage",
        ];

        // Ten answers are awaited for nine bad lines and a closing "list". Answers come in the
        // order of the lines, so answers[4] belongs to "mekan 7 stop", and a proper answer to
        // "list" shows the link outlived them all, even the line of 40,000 characters.
        var answers = f.Ask(user, bad.Length + 1, [.. bad, "list"]);

        Assert.All(answers[..^1], a => Assert.StartsWith("error ", a, StringComparison.Ordinal));
        Assert.Contains("unknown command 'fly'", answers[0], StringComparison.Ordinal);
        Assert.Contains("missing RIGHT", answers[1], StringComparison.Ordinal);
        Assert.Contains("there is no mekan '7'", answers[4], StringComparison.Ordinal);
        Assert.Contains("no connected quib is called 'Nobody'", answers[5], StringComparison.Ordinal);
        Assert.Equal("error the line is longer than 256 characters", answers[6]);
        Assert.Equal("error the line is longer than 256 characters", answers[7]);
        Assert.DoesNotContain('\u001b', user.Output);
        Assert.Equal("ok mekan 1 T-series " + f.Mekan.DeviceName + "; quib 1 " + f.Quib.DeviceName, answers[^1]);
    }

    [ProgramFact("python3")]
    public void MotorsAConsoleStartedStopWhenItsLinkDropsAndAnotherConsoleCarriesOn()
    {
        var driver = f.User();
        var other = f.User();
        Assert.Equal(["ok drive 200 -200"], f.Ask(driver, 1, "drive 200 -200"));
        Assert.Equal(["ok head 160"], f.Ask(driver, 1, "head 160"));
        // The motors must be seen running first; otherwise the wait for zero below could succeed
        // before the drive had reached the mekan.
        f.Pump(() => f.Mekan.MotorSpeed(VirtualMekan.LEFT_MOTOR) > 0 && f.Mekan.MotorSpeed(VirtualMekan.HEAD_MOTOR) > 0, "the motors to run");

        // Ends the user's process, which drops its link. The drive was given no seconds, so no
        // timer of its own explains the motors stopping.
        f.Stop(driver);

        f.Pump(
            () => f.Mekan.MotorSpeed(VirtualMekan.LEFT_MOTOR) == 0 && f.Mekan.MotorSpeed(VirtualMekan.RIGHT_MOTOR) == 0
                && f.Mekan.MotorSpeed(VirtualMekan.HEAD_MOTOR) == 0,
            "the motors to stop after the link dropped");
        Assert.StartsWith("ok mekan 1", f.Ask(other, 1, "list")[0], StringComparison.Ordinal);
    }

    [ProgramFact("python3")]
    public void ATimedDriveStopsByItselfAndAWaitAnswersWhenItIsOver()
    {
        var user = f.User();
        var start = f.App.Time;
        // The drive answers at once and the wait only when its second is over, so by the second
        // answer the half-second drive has ended.
        Assert.Equal(["ok drive 255 255 for 0.5 s", "ok"], f.Ask(user, 2, "drive 255 255 0.5", "wait 1"));
        // Measured on the app's clock, because frames run faster here than real time.
        Assert.True(f.App.Time - start >= 1f, "the wait answers after a second of the app's time");
        Assert.Equal(0, f.Mekan.MotorSpeed(VirtualMekan.LEFT_MOTOR));
        Assert.True(f.Mekan.Position.Length() > 0.05f, "it drove: " + f.Mekan.Position);
    }

    [ProgramFact("python3")]
    public void WhileTheAppRestsTheConsoleMovesNothingButStillAnswers()
    {
        var user = f.User();
        // Paused only after the user has connected, so the refusal comes from the rest and not
        // from a missing link.
        f.App.Host.Scene.Pause(true);

        var answers = f.Ask(user, 3, "drive 255 255", "list", "stop");

        Assert.StartsWith("error the app is resting its toys", answers[0], StringComparison.Ordinal);
        Assert.StartsWith("ok mekan 1", answers[1], StringComparison.Ordinal);
        Assert.Equal("ok stopped", answers[2]);
        // A further second of app time shows that the refused drive was dropped and not kept for
        // later.
        f.App.Run(1f);
        Assert.Equal(0, f.Mekan.MotorSpeed(VirtualMekan.LEFT_MOTOR));

        f.App.Host.Scene.Pause(false);
        Assert.Equal(["ok drive 255 255"], f.Ask(user, 1, "drive 255 255"));
    }

    [ProgramFact("python3")]
    public void AWatchingConsoleHearsTheQuibsButtonsAndItsGoingAndComing()
    {
        var user = f.User();
        // Events go to users who asked for them, so the watch must be confirmed before the button
        // is pressed, or the press could be missed.
        Assert.Equal(["ok watching (events come as lines starting with event)"], f.Ask(user, 1, "watch"));

        f.Quib.Pet(VirtualQuib.LEFT_BUTTON);
        f.Pump(() => ConsoleFixture.Lines(user).Contains("event button quib 1 1 pressed"), "the press");
        f.Quib.SwitchOff();
        f.Pump(() => ConsoleFixture.Lines(user).Contains("event disconnect quib 1 " + f.Quib.DeviceName), "the quib to go");
    }

    [ProgramFact("python3")]
    public void TheConsoleListensOnLoopbackOnlyAndTakesOnlyItsPattern()
    {
        Assert.Equal(IPAddress.Loopback, f.App.Manager.ipProto.listenEndPoint!.Address);

        // 127.0.1.5 is this computer too, but outside the console's 127.0.0.* pattern.
        var stranger = f.User("127.0.1.5");
        stranger.Send("list\n");
        f.Pump(() => stranger.Output.Contains("closed", StringComparison.Ordinal), "the stranger to be turned away");
        Assert.Empty(ConsoleFixture.Answers(stranger));
        Assert.True(f.App.LogLines.HasPart("Reject connection from 127.0.1.5"));
    }
}
