/*
 * Turns button presses and direct calls into motor commands and eight-byte packets for the
 * controllers. A pad press goes from OnButtonAction to Drive or Head and ends in setMotor; sounds,
 * lights and volume write their value into the last byte of a template array and pass it to Send.
 * Methods that return waits do their sending only while a routine steps through them, which lets
 * PerController spread commands over frames. The reactions build on both paths: ReactionStart
 * sends the lights and sound, then timed head moves follow. The templates are shared by all calls,
 * so a value must be written before its send.
 */
using System.Globalization;
using MekanCompanion.Platform;
using MekanCompanion.Toy;

namespace MekanCompanion.App;

/// <summary>The remote control, sounds, lights, pings, the idle stop and the mekan's reactions.</summary>
public sealed partial class OndrelGUI
{
    public const byte baseMotorSpeed = 255;
    public const byte headMotorSpeed = 160;
    public const byte offMotorSpeed = 0;
    public const int motorRampMillis = 300;
    public const byte kx9BaseMotorSpeed = 128;
    public const int kx9MotorRampMillis = 500;

    /// <summary>
    /// These must match the names that MekanThink, MekanWin, MekanTie and MekanLose give to
    /// StartRoutine, because IdleMekan stops the reactions by name. A new reaction needs its name
    /// here too.
    /// </summary>
    private static readonly string[] ReactionRoutines = ["cMekanThink", "cMekanWin", "cMekanTie", "cMekanLose"];

    public int audioCtr;

    /// <summary>
    /// In the sound, light and volume templates that carry a value, the last byte is only a
    /// starting content: the sending methods overwrite index 7. The readonly keyword fixes the
    /// array reference, not its bytes.
    /// </summary>
    public readonly byte[] sfxMessageA = Custom(0x00, 0x10, 0x00);
    public readonly byte[] sfxMessageB = Custom(0x00, 0x11, 0x00);
    public readonly byte[] sfxGroupMsg = Custom(0x00, 0x1F, 0x00);
    public readonly byte[] sfxIndexMsgA = Custom(0x00, 0x18, 0x00);
    public readonly byte[] sfxIndexMsgB = Custom(0x00, 0x19, 0x00);
    public readonly byte[] lfxOnMsg = Custom(0x00, 0x48, 0x00);
    public readonly byte[] lfxOffMsg = Custom(0x00, 0x49, 0x00);
    /// <summary>
    /// The automatic light pair differs only in its last byte and is sent as it stands, so nothing
    /// may write to index 7 here.
    /// </summary>
    public readonly byte[] lfxAutoOnMsg = Custom(0x00, 0x4B, 0xFF);
    public readonly byte[] lfxAutoOffMsg = Custom(0x00, 0x4B, 0x00);
    public readonly byte[] centerMessage = Custom(0x01, 0x60, 0x00);
    public readonly byte[] volumeMessage = Custom(0x00, 0x0E, 0x00);

    /// <summary>The pad's single entry point, by button name.</summary>
    public void OnButtonAction(string whichButton, bool press)
    {
        Log.Info("Button action: " + whichButton + " " + PressText(press));
        // Releases matter for the motor buttons, since a release is what sends strength 0. Center
        // acts on the press alone, and OnAudioButton ignores the release itself. A name without a
        // case is logged and does nothing more.
        switch (whichButton)
        {
            case "Forward":
                OnUp(press);
                break;
            case "Back":
                OnDown(press);
                break;
            case "Left":
                OnLeft(press);
                break;
            case "Right":
                OnRight(press);
                break;
            case "HeadLeft":
                OnHeadLeft(press);
                break;
            case "HeadRight":
                OnHeadRight(press);
                break;
            case "Center":
                if (press)
                {
                    OnCenter();
                }

                break;
            case "SFX2":
                OnAudioButton(press);
                break;
        }
    }

    /// <summary>
    /// The two flags are the reverse settings of drive motors 0 and 1: both false for forward, both
    /// true for back, and one of each to turn. The label also names the routine once Drive has
    /// trimmed its trailing space.
    /// </summary>
    public void OnUp(bool press) => Drive("OnUpButton ", press, false, false);

    public void OnDown(bool press) => Drive("OnDownButton ", press, true, true);

    public void OnLeft(bool press) => Drive("OnLeftButton ", press, true, false);

    public void OnRight(bool press) => Drive("OnRightButton ", press, false, true);

    public void OnHeadLeft(bool press) => Head(press, false);

    public void OnHeadRight(bool press) => Head(press, true);

    /// <summary>
    /// The head moves of this kind use the same motors 0 and 1 as driving. Opposite flags spin,
    /// with left giving true and false; equal flags give the bob (both true) or the back move (both
    /// false).
    /// </summary>
    public void OnKX9HeadSpin(bool press, bool left) => BallHead(press, left, !left);

    public void OnKX9HeadBob(bool press) => BallHead(press, true, true);

    public void OnKX9HeadBack(bool press) => BallHead(press, false, false);

    public void OnCenter() => OnCenter(devControllers);

    /// <summary>Turns the heads of <paramref name="to"/> back to the middle.</summary>
    public void OnCenter(IReadOnlyList<DevController> to) => SendToAll(centerMessage, to);

    /// <summary>One sound command by group, alternating between its two templates.</summary>
    public void OnAudio(byte val) => OnAudio(val, devControllers);

    /// <summary>One sound of group <paramref name="val"/> on each of <paramref name="to"/>.</summary>
    public void OnAudio(byte val, IReadOnlyList<DevController> to)
    {
        // The counter's parity picks the template, so successive calls send different frames even
        // for the same group: the first uses sfxMessageA, the second sfxMessageB, the third
        // sfxMessageA again.
        var template = audioCtr % 2 == 0 ? sfxMessageA : sfxMessageB;
        audioCtr++;
        template[7] = val;
        SendToAll(template, to);
    }

    /// <summary>
    /// Unlike the one-byte overload, which sends at once, this one needs a routine because its two
    /// frames must go out one frame apart.
    /// </summary>
    public void OnAudio(byte group, byte index) => StartRoutine(OnAudioCR(group, index), "OnAudioCR");

    /// <summary>Plays sound <paramref name="index"/> of <paramref name="group"/>: group frame, then index frame a frame later.</summary>
    public IEnumerable<Wait> OnAudioCR(byte group, byte index) => OnAudioCR(group, index, devControllers);

    /// <summary><see cref="OnAudioCR(byte, byte)"/> on <paramref name="to"/> only; run it as a routine.</summary>
    public IEnumerable<Wait> OnAudioCR(byte group, byte index, IReadOnlyList<DevController> to)
    {
        Log.Info("ON audio: " + group.ToString(CultureInfo.InvariantCulture) + "," + index.ToString(CultureInfo.InvariantCulture));
        // This method is no iterator itself, so the log line and these writes happen at the call,
        // while PerController sends later, as the routine is stepped. Both templates must keep
        // their bytes until the last controller has been served.
        sfxGroupMsg[7] = group;
        sfxIndexMsgA[7] = index;
        return PerController(to, d => Send(d, sfxGroupMsg), d => Send(d, sfxIndexMsgA));
    }

    public void OnAudioButton(bool press)
    {
        Log.Info("OnAudioButton " + PressText(press));
        if (press)
        {
            OnAudio((byte)Engine.Random.Range(0, 7));
        }
    }

    public void InvokeOnAudio() => StartRoutine(OnAudioCR(0, 2), "OnAudioCR");

    /// <summary>Sets the mekans' volume: the integer part of <paramref name="vol"/>, low 8 bits.</summary>
    public void SetMekanVolume(float vol) => SetMekanVolume(vol, devControllers);

    public void SetMekanVolume(float vol, IReadOnlyList<DevController> to)
    {
        // The fraction is cut and the higher bits are dropped, with no clamping: 7.9 sends 7, and
        // 300 sends 44 (300 - 256).
        volumeMessage[7] = unchecked((byte)(int)vol);
        SendToAll(volumeMessage, to);
    }

    public void OnLfx(byte val) => OnLfx(val, devControllers);

    public void OnLfx(byte val, IReadOnlyList<DevController> to) => SendMasked(lfxOnMsg, val, to);

    public void OffLfx(byte val) => OffLfx(val, devControllers);

    public void OffLfx(byte val, IReadOnlyList<DevController> to) => SendMasked(lfxOffMsg, val, to);

    public void SetAudioLfxAutoRun(bool on) => SendToAll(on ? lfxAutoOnMsg : lfxAutoOffMsg, devControllers);

    /// <summary>
    /// Both drive motors of each of <paramref name="to"/> at their own strength (negative runs a
    /// motor backwards), ramped like the pad, stopping by themselves after
    /// <paramref name="killMillis"/> (0: running until told). Run it as a routine: the commands
    /// spread over frames as the pad's do.
    /// </summary>
    public IEnumerable<Wait> DriveMotors(IReadOnlyList<DevController> to, int left, int right, int killMillis) =>
        PerController(
            to,
            d => d.Device?.setMotor(Strength(left), motorRampMillis, killMillis, 0, left < 0),
            d => d.Device?.setMotor(Strength(right), motorRampMillis, killMillis, 1, right < 0));

    /// <summary>The head motor of each of <paramref name="to"/>: positive turns it left, negative right, as the dome buttons do.</summary>
    public void HeadMotor(IReadOnlyList<DevController> to, int speed, int killMillis)
    {
        ArgumentNullException.ThrowIfNull(to);
        foreach (var d in to)
        {
            // Strength drops the sign and the last argument carries it, so -100 becomes strength
            // 100 in reverse. Motor 2 takes a single command per controller, so no spreading over
            // frames is needed.
            d.Device?.setMotor(Strength(speed), motorRampMillis, killMillis, 2, speed < 0);
        }
    }

    public void LEDTest(byte which) => StartRoutine(LedTestRoutine(which), "LEDTest");

    public void OnPing()
    {
        foreach (var d in devControllers)
        {
            d.Device?.ping(useAltPing);
        }

        foreach (var q in quibControllers)
        {
            q.Device?.ping(false);
        }
    }

    /// <summary>Stops every reaction, brings both drive motors to rest and turns the lights off.</summary>
    public IEnumerable<Wait> IdleMekan()
    {
        // The reactions are stopped first; otherwise one still waiting between its steps could
        // start the motors again after the stop commands below.
        foreach (var name in ReactionRoutines)
        {
            StopRoutine(name);
        }

        // Calling PerController alone would only create the iterator and send nothing. Looping
        // over it runs the steps, and handing its waits on keeps the frames between the two
        // motors' commands.
        foreach (var w in PerController(devControllers, d => d.Device?.setMotor(0, 300, 0, 0, true), d => d.Device?.setMotor(0, 300, 0, 1, true)))
        {
            yield return w;
        }

        // This is reached only when the routine is stepped to its end, after the last motor
        // command and its frame.
        OffLfx(7);
    }

    public void MekanThink() => StartRoutine(cMekanThink(), "cMekanThink");

    public void MekanWin() => StartRoutine(cMekanWin(), "cMekanWin");

    public void MekanTie() => StartRoutine(cMekanTie(), "cMekanTie");

    public void MekanLose() => StartRoutine(cMekanLose(), "cMekanLose");

    public void HappyQuib()
    {
        foreach (var q in quibControllers)
        {
            q.happyReaction();
        }
    }

    public void SadQuib()
    {
        foreach (var q in quibControllers)
        {
            q.StartRoutine(q.squawkAway(Quib.QuibController.AudioYuck), "squawkAway");
        }
    }

    public void QuibBob(int millis, byte[] audio)
    {
        foreach (var q in quibControllers)
        {
            q.bob(millis);
            q.playRandomAudio(audio);
        }
    }

    public void ButtonClickSFX() => buttonClick.Play();

    /// <summary>Plays <paramref name="clip"/> once at the click player's volume; the player keeps its own click.</summary>
    public void ButtonClickSFX(AudioClip clip) => Engine.Audio.PlayOneShot(clip, buttonClick.Volume);

    /// <summary>
    /// Each head call only starts a routine and returns, so the waits here set how long a move
    /// lasts. Every true must be followed by its false, or the motors keep running: back for 0.3 s,
    /// rest for 0.5 s, bob for 0.35 s.
    /// </summary>
    private IEnumerable<Wait> cMekanThink()
    {
        Log.Info("Mekan think.");
        foreach (var w in ReactionStart(MekanAudioIDs.AUDIO_GROUP_FRIENDLY))
        {
            yield return w;
        }

        OnKX9HeadBack(true);
        yield return Wait.ForSeconds(0.3f);
        OnKX9HeadBack(false);
        yield return Wait.ForSeconds(0.5f);
        OnKX9HeadBob(true);
        yield return Wait.ForSeconds(0.35f);
        OnKX9HeadBob(false);
    }

    private IEnumerable<Wait> cMekanWin()
    {
        foreach (var w in ReactionStart(MekanAudioIDs.AUDIO_GROUP_HAPPY))
        {
            yield return w;
        }

        OnKX9HeadSpin(true, true);
        yield return Wait.ForSeconds(3);
        OnKX9HeadSpin(false, true);
    }

    /// <summary>
    /// Spins left for 0.5 s, right for 1.1 s and left for 0.5 s, with a 0.5 s rest after each. With
    /// those rests the routine lasts about 3.6 s beyond the two frames of ReactionStart.
    /// </summary>
    private IEnumerable<Wait> cMekanTie()
    {
        foreach (var w in ReactionStart(MekanAudioIDs.AUDIO_GROUP_FRIENDLY))
        {
            yield return w;
        }

        OnKX9HeadSpin(true, true);
        yield return Wait.ForSeconds(0.5f);
        OnKX9HeadSpin(false, true);
        yield return Wait.ForSeconds(0.5f);
        OnKX9HeadSpin(true, false);
        yield return Wait.ForSeconds(1.1f);
        OnKX9HeadSpin(false, false);
        yield return Wait.ForSeconds(0.5f);
        OnKX9HeadSpin(true, true);
        yield return Wait.ForSeconds(0.5f);
        OnKX9HeadSpin(false, true);
        yield return Wait.ForSeconds(0.5f);
    }

    /// <summary>
    /// Bobs for 1 s, rests for 2.5 s, then moves back for 1.05 s, so the last stop command is
    /// started about 4.55 s after ReactionStart is done.
    /// </summary>
    private IEnumerable<Wait> cMekanLose()
    {
        foreach (var w in ReactionStart(MekanAudioIDs.AUDIO_GROUP_SAD))
        {
            yield return w;
        }

        OnKX9HeadBob(true);
        yield return Wait.ForSeconds(1);
        OnKX9HeadBob(false);
        yield return Wait.ForSeconds(2.5f);
        OnKX9HeadBack(true);
        yield return Wait.ForSeconds(1.05f);
        OnKX9HeadBack(false);
    }

    /// <summary>
    /// The automatic lights are switched on a frame before the sound is sent, and a further frame
    /// passes before the caller's first head move, so the three kinds of command do not share a
    /// frame.
    /// </summary>
    private IEnumerable<Wait> ReactionStart(byte group)
    {
        SetAudioLfxAutoRun(true);
        yield return Wait.NextFrame;
        OnAudio(group);
        yield return Wait.NextFrame;
    }

    private IEnumerable<Wait> LedTestRoutine(byte which)
    {
        OnLfx(which);
        yield return Wait.ForSeconds(2);
        OffLfx(which);
    }

    private void Drive(string label, bool press, bool reverse0, bool reverse1)
    {
        Log.Info(label + PressText(press));
        var strength = press ? baseMotorSpeed : offMotorSpeed;
        // Press and release run the same routine name and the same ramp; only the strength
        // differs, 255 or 0. Each direction has its own name, such as "OnUpButton".
        StartRoutine(TwoMotors(strength, motorRampMillis, reverse0, reverse1), label.Trim());
    }

    private void BallHead(bool press, bool reverse0, bool reverse1)
    {
        var strength = press ? kx9BaseMotorSpeed : offMotorSpeed;
        // Spin, bob and back all run under this one name, whatever their direction, unlike the
        // drive buttons.
        StartRoutine(TwoMotors(strength, kx9MotorRampMillis, reverse0, reverse1), "KX9Head");
    }

    /// <summary>
    /// The kill time of 0 means the motors run until another command comes, so a press depends on
    /// its release to stop them. A controller without a device is skipped but still takes up its
    /// frame.
    /// </summary>
    private IEnumerable<Wait> TwoMotors(byte strength, int ramp, bool reverse0, bool reverse1) =>
        PerController(
            devControllers,
            d => d.Device?.setMotor(strength, ramp, 0, 0, reverse0),
            d => d.Device?.setMotor(strength, ramp, 0, 1, reverse1));

    /// <summary>
    /// The dome has one motor, number 2, so the command goes to all controllers in the same frame,
    /// without a routine.
    /// </summary>
    private void Head(bool press, bool reverse)
    {
        var strength = press ? headMotorSpeed : offMotorSpeed;
        foreach (var d in devControllers)
        {
            d.Device?.setMotor(strength, motorRampMillis, 0, 2, reverse);
        }
    }

    /// <summary>
    /// Spreads two commands per controller over frames: first controller's first command; a frame;
    /// its second and the next controller's first; ... ; a frame after the last second command.
    /// </summary>
    private static IEnumerable<Wait> PerController(IReadOnlyList<DevController> to, Action<DevController> first, Action<DevController> second)
    {
        // As this is an iterator, a null list throws at the first step and not at the call.
        ArgumentNullException.ThrowIfNull(to);
        // An empty list ends here, before to[0] would throw.
        if (to.Count == 0)
        {
            yield break;
        }

        first(to[0]);
        yield return Wait.NextFrame;
        // For two controllers A and B the order is A first, frame, A second with B first, frame, B
        // second, frame. That makes one wait more than there are controllers, and no controller
        // gets both its commands in one frame.
        for (var i = 0; i < to.Count; i++)
        {
            second(to[i]);
            if (i + 1 < to.Count)
            {
                first(to[i + 1]);
            }

            yield return Wait.NextFrame;
        }
    }

    private static void SendToAll(byte[] template, IReadOnlyList<DevController> to)
    {
        ArgumentNullException.ThrowIfNull(to);
        foreach (var d in to)
        {
            Send(d, template);
        }
    }

    private static void SendMasked(byte[] template, byte val, IReadOnlyList<DevController> to)
    {
        ArgumentNullException.ThrowIfNull(to);
        foreach (var d in to)
        {
            // The mask is mapped by each controller, so the byte has to be written again inside
            // the loop, right before that controller's send.
            template[7] = d.MapLEDMask(val);
            Send(d, template);
        }
    }

    /// <summary>
    /// The cap makes the cast fit a byte: -300 becomes 300, then 255. Callers pass the direction
    /// separately, by testing the sign.
    /// </summary>
    private static byte Strength(int speed) => (byte)Math.Min(Math.Abs(speed), baseMotorSpeed);

    /// <summary>
    /// A controller with no device, or a device whose c is null, is passed over silently, so
    /// callers can send to a whole list without checking.
    /// </summary>
    private static void Send(DevController d, byte[] template) => d.Device?.c?.sendPacket(template, 0);

    private static string PressText(bool press) => press ? "pressed" : "released";

    /// <summary>
    /// Five fixed bytes come before the three given ones, which makes index 7 the last and the one
    /// the senders overwrite. Each call builds a new array, so no two templates share their bytes.
    /// </summary>
    private static byte[] Custom(byte b5, byte b6, byte b7) => [0x27, 0x42, 0x0F, 0x44, 0x44, b5, b6, b7];
}
