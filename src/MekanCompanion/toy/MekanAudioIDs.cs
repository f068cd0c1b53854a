/*
 * Names the sound groups as compile-time byte constants, numbered from 0 to 10 without gaps.
 */
namespace MekanCompanion.Toy;

/// <summary>The mekan's sound groups.</summary>
public static class MekanAudioIDs
{
    /// <summary>
    /// Zero is a real group, so a default byte means this one, not "no group".
    /// </summary>
    public const byte AUDIO_GROUP_HAPPY = 0;
    public const byte AUDIO_GROUP_GRUMBLY = 1;
    public const byte AUDIO_GROUP_AMAZED = 2;
    public const byte AUDIO_GROUP_FRIENDLY = 3;
    public const byte AUDIO_GROUP_ENEMY = 4;
    public const byte AUDIO_GROUP_CHUCKLY = 5;
    public const byte AUDIO_GROUP_SAD = 6;
    public const byte AUDIO_GROUP_ACTIVATION = 7;
    public const byte AUDIO_GROUP_MOVEMENT = 8;
    public const byte AUDIO_GROUP_BLASTER = 9;
    public const byte AUDIO_GROUP_JET = 10;
}
