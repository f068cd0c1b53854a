namespace MekanCompanion.Playroom;

/// <summary>How a toy was asked for the sound it plays.</summary>
public enum SoundSource
{
    /// <summary>An audio frame with a sound id.</summary>
    ById,

    /// <summary>A custom command naming a sound group; the toy picks the sound.</summary>
    ByGroup,

    /// <summary>A custom group selection followed by an index within it.</summary>
    ByGroupAndIndex,
}
