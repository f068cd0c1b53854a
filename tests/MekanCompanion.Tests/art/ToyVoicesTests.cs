/*
 * Checks the clips that ToyVoices returns for Mekan groups, Mekan sounds and Quib sounds. The
 * sweeps pass each clip through AssertVoice and then add its Fingerprint to a set, so a repeated
 * phrase fails the test. The last two tests cover timing within one song, caching and wrapping of
 * ids.
 */
using MekanCompanion.Art;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Art;

public sealed class ToyVoicesTests
{
    private static void AssertVoice(AudioClip clip)
    {
        Assert.InRange(clip.Length, 0.05f, 2.6f);
        Assert.False(clip.Loop);
        var peak = clip.Samples.Max(MathF.Abs);
        var rms = MathF.Sqrt(clip.Samples.Average(s => s * s));
        Assert.InRange(peak, 0.3f, 1f);
        // The average level is tested as well as the peak, since one loud spike in silence would
        // pass the peak check.
        Assert.True(rms > 0.02f, $"{clip.Name} is too quiet: {rms}");
    }

    /// <summary>
    /// Joins the length with every 997th sample, rounded to three decimals. Clips that differ only
    /// between those samples count as equal.
    /// </summary>
    private static string Fingerprint(AudioClip c) => c.Samples.Length + ":" + string.Join(",", c.Samples.Where((_, i) => i % 997 == 0).Select(s => MathF.Round(s, 3)));

    [Fact]
    public void EverySoundOfEveryMekanGroupIsItsOwnPhrase()
    {
        var prints = new HashSet<string>();
        for (var group = 0; group < SoundGroups.COUNT; group++)
        {
            for (var index = 0; index < 4; index++)
            {
                var clip = ToyVoices.ForMekanGroup(group, index);
                AssertVoice(clip);
                Assert.True(prints.Add(Fingerprint(clip)), $"group {group} sound {index} repeats another");
            }
        }
    }

    [Fact]
    public void EveryMekanSoundIdHasADistinctPhrase()
    {
        var prints = new HashSet<string>();
        // Steps of three visit 0, 3, ... 255, so both ends of the byte range are covered.
        for (var id = 0; id < 256; id += 3)
        {
            var clip = ToyVoices.ForMekanSound(id);
            AssertVoice(clip);
            Assert.True(prints.Add(Fingerprint(clip)), $"mekan sound {id} repeats another");
        }
    }

    [Fact]
    public void EveryQuibSoundIdChirpsAndTheIdsDiffer()
    {
        var prints = new HashSet<string>();
        for (var id = 0; id <= 100; id++)
        {
            var clip = ToyVoices.ForQuibSound(id);
            AssertVoice(clip);
            Assert.True(prints.Add(Fingerprint(clip)), $"quib sound {id} repeats another");
        }
    }

    [Fact]
    public void TheChoirPartsOfOneSongKeepTimeAndSingDifferentNotes()
    {
        var four = Enumerable.Range(64, 4).Select(ToyVoices.ForQuibSound).ToList();
        Assert.Single(four.Select(c => c.Samples.Length).Distinct());
        Assert.Equal(4, four.Select(Fingerprint).Distinct().Count());
    }

    [Fact]
    public void VoicesAreKeptAndIdsWrapToABytesRange()
    {
        Assert.Same(ToyVoices.ForQuibSound(8), ToyVoices.ForQuibSound(8));
        // 259 is 256 + 3 and gives the clip of 3. Groups wrap by eleven: 11 becomes 0 and -1
        // becomes 10.
        Assert.Same(ToyVoices.ForMekanSound(3), ToyVoices.ForMekanSound(259));
        Assert.Same(ToyVoices.ForMekanGroup(0, 2), ToyVoices.ForMekanGroup(11, 2));
        Assert.Same(ToyVoices.ForMekanGroup(10, 1), ToyVoices.ForMekanGroup(-1, 1));
        Assert.Equal(ClipNames.MekanGroup(4, 7), ToyVoices.ForMekanGroup(4, 7).Name);
    }
}
