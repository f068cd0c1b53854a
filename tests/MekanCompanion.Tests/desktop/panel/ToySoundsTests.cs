/*
 * Each update looks at the sounds the virtual toys are playing and sends every new one to the
 * app's audio as a one-shot clip. The test writes sound commands to a mekan and a quib, updates,
 * and compares the whole list of clips and volumes, so a repeated sound fails it as surely as a
 * missing one.
 */
using MekanCompanion.Art;
using MekanCompanion.Desktop.Panel;
using MekanCompanion.Platform;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.Playroom;

namespace MekanCompanion.Tests.Desktop.Panel;

/// <summary>The virtual toys' voices: each new sound plays once, at the volume it was sent, through the app's audio.</summary>
public sealed class ToySoundsTests
{
    private sealed class Speaker : IAudioBackend
    {
        public List<(string Clip, float Volume)> Played { get; } = [];

        public void Play(AudioPlayer player)
        {
        }

        public void Pause(AudioPlayer player)
        {
        }

        public void Stop(AudioPlayer player)
        {
        }

        /// <summary>
        /// Only one-shots are recorded, by clip name and volume; that is the sole way the toys'
        /// voices are expected to arrive.
        /// </summary>
        public void PlayOneShot(AudioClip clip, float volume) => Played.Add((clip.Name, volume));

        public void Update(IReadOnlyList<AudioPlayer> players, float masterVolume)
        {
        }
    }

    [Fact]
    public void ANewSoundPlaysItsVoiceOnceAtItsVolume()
    {
        _ = new HeadlessHost(Path.GetTempPath());
        var speaker = new Speaker();
        // Loading inside the call lets a clip be played, and so recorded, by the time Update
        // returns.
        var audio = new AudioSystem(speaker) { LoadSynchronously = true };
        var roster = Roster.Parse("t,quib");
        var toys = new ToyDirectory(roster);
        var sounds = new ToySounds(toys, ToyVoice.For);
        var (mekan, quib) = (roster.Mekans[0], roster.Quibs[0]);
        mekan.OnConnected(new FakeLink(mekan));
        quib.OnConnected(new FakeLink(quib));

        sounds.Update(audio);
        Assert.Empty(speaker.Played);

        // A group sound at the mekan's volume (50 of 100), then a sound by id at 63 of 63.
        mekan.OnWrite(ToyWire.WriteCharacteristic, Convert.FromHexString("27420F4444000E32"));
        mekan.OnWrite(ToyWire.WriteCharacteristic, Convert.FromHexString("27420F4444001000"));
        sounds.Update(audio);
        // The second update finds the same sound still there and must not play it again.
        sounds.Update(audio);
        Assert.Equal([(ClipNames.MekanGroup(0, 0), 0.5f)], speaker.Played);

        roster.Run(2f);
        // Volumes by id run to 63: 3F is 63, giving 1, and 1F is 31, giving 31 / 63. The ids are
        // the last bytes, 2A being 42.
        mekan.OnWrite(ToyWire.WriteCharacteristic, Convert.FromHexString("294206463F000000002A"));
        quib.OnWrite(ToyWire.WriteCharacteristic, Convert.FromHexString("294206461F0000000011"));
        sounds.Update(audio);
        Assert.Equal(
            [(ClipNames.MekanGroup(0, 0), 0.5f), (ClipNames.MekanSound(42), 1f), (ClipNames.QuibSound(0x11), 31f / 63f)],
            speaker.Played);
    }
}
