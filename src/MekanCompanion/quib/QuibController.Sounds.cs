/*
 * Groups the quib's sound ids and plays them by id, by name or at random. Every way of playing
 * except the squawk routine started here leads straight to playSpecificAudio, which sends one id
 * to the device at the fixed volume. Names are looked up in audioTypeMap, which FillAudioTypeMap
 * must have filled first.
 */
using System.Globalization;
using MekanCompanion.Platform;

namespace MekanCompanion.Quib;

/// <summary>The quib's sound bank by group, and the ways of playing from it.</summary>
public sealed partial class QuibController
{
    /// <summary>
    /// Static initialisers run in textual order, so the groups must stay above AllQuibEffects,
    /// which would otherwise collect nulls.
    /// </summary>
    public static readonly byte[] AudioCrunchEat = [1];
    public static readonly byte[] AudioWhimper = [2];
    public static readonly byte[] AudioAcornEat = [3];
    public static readonly byte[] AudioAfraid = [4, 5, 6, 7];
    public static readonly byte[] AudioChirp = [8, 9, 10, 11, 12, 13];
    public static readonly byte[] AudioCuddle = [14, 15, 16];
    public static readonly byte[] AudioEat = [17, 18, 19];
    public static readonly byte[] AudioIdle = [20, 21, 22, 23, 24, 25];
    public static readonly byte[] AudioYawn = [26, 27, 28, 29];
    public static readonly byte[] AudioBurp = [30, 31, 32, 33, 34];
    public static readonly byte[] AuidoWhee = [35];
    public static readonly byte[] AudioMeet = [36, 37];
    public static readonly byte[] AudioSwallow = [38];
    public static readonly byte[] AudioFlap = [41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 52, 53, 54];
    public static readonly byte[] AudioFlutter = [55];
    public static readonly byte[] SingVorn4 = [57, 58, 59, 60];
    public static readonly byte[] SingVorn3 = [61, 62, 63];
    public static readonly byte[] SingMain4 = [64, 65, 66, 67];
    public static readonly byte[] SingMain3 = [68, 69, 70];
    public static readonly byte[] AuidoHappyYell = [71, 72, 73, 74];
    public static readonly byte[] AuidoWheeeeeee = [75, 76, 77, 78];
    public static readonly byte[] AudioMeets = [80, 81, 82, 83];
    public static readonly byte[] AudioYuck = [84, 85, 86, 87];
    public static readonly byte[] AudioYumm = [88, 89, 90, 91];
    /// <summary>
    /// Sound 82 is also in AudioMeets, so an id does not always tell its group.
    /// </summary>
    public static readonly byte[] AudioHello = [82, 92, 93];
    public static readonly byte[] AudioGoodbye = [94, 95];
    public static readonly byte[] AudioDizzy = [96, 97, 98];
    public static readonly byte[] AudioSleepy = [99];
    public static readonly byte[] AudioHungry = [100];

    /// <summary>The groups a plain random sound is drawn from.</summary>
    public static readonly byte[][] AllQuibEffects = [AudioAfraid, AudioChirp, AudioCuddle, AudioIdle, AudioYawn];

    public void playSpecificAudio(byte aid)
    {
        Log.Info("Play audio: " + aid.ToString(CultureInfo.InvariantCulture));
        quibDevice?.playOneAudio(aid, VOLUME);
    }

    /// <summary>Plays a sound by its name; "squawk" starts three random sounds, unknown names play sound 1.</summary>
    public void playAudioType(string audioType)
    {
        var name = audioType.ToLowerInvariant();
        Log.Info("Play audio type: " + name);
        // The map compares keys ordinally and the name has been lower-cased, so a key with a
        // capital letter would never match.
        if (audioTypeMap.TryGetValue(name, out var id))
        {
            playSpecificAudio((byte)id);
        }
        else if (name == "squawk")
        {
            StartRoutine(squawkAway(null), "squawkAway");
        }
        else
        {
            playSpecificAudio(1);
        }
    }

    /// <summary>
    /// The group must not be empty, as an element is always read from it.
    /// </summary>
    public void playRandomAudio(byte[] selectedArray) =>
        playSpecificAudio(selectedArray[Engine.Random.Range(0, selectedArray.Length)]);

    /// <summary>
    /// Draws a group first and a sound second, so with even draws each of the 3 cuddle sounds comes
    /// up 1 time in 15, but each of the 6 chirps 1 in 30.
    /// </summary>
    public void playRandomAudio() => playRandomAudio(AllQuibEffects[Engine.Random.Range(0, AllQuibEffects.Length)]);

    /// <summary>
    /// Each name stands for one fixed sound, mostly the first of its group; "hello" is the second
    /// of AudioHello, and "whee" comes from AuidoWheeeeeee, not AuidoWhee.
    /// </summary>
    private void FillAudioTypeMap()
    {
        audioTypeMap.Clear();
        audioTypeMap["eat"] = 17;
        audioTypeMap["swallow"] = 38;
        audioTypeMap["afraid"] = 4;
        audioTypeMap["burp"] = 30;
        audioTypeMap["chirp"] = 8;
        audioTypeMap["cuddle"] = 14;
        audioTypeMap["yawn"] = 26;
        audioTypeMap["whimper"] = 2;
        audioTypeMap["meet"] = 36;
        audioTypeMap["whee"] = 75;
        audioTypeMap["happy"] = 71;
        audioTypeMap["hello"] = 92;
        audioTypeMap["bye"] = 94;
        audioTypeMap["sleepy"] = 99;
        audioTypeMap["hungry"] = 100;
    }
}
