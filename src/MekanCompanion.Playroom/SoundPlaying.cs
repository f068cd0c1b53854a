namespace MekanCompanion.Playroom;

/// <summary>
/// A sound a toy started: the id (for <see cref="SoundSource.ById"/>) or the group and index,
/// the volume it was asked for, and when (toy time, seconds) it started and how long it lasts.
/// Fields that do not apply are -1.
/// </summary>
public readonly record struct SoundPlaying(SoundSource Source, int Id, int Group, int Index, int Volume, float StartedAt, float Duration)
{
    public float EndsAt => StartedAt + Duration;
}
