namespace MekanCompanion.App;

/// <summary>The parts editor's save: the series and its chosen body and head, in that order.</summary>
public delegate void PartsChangeDelegate(int series, int bodyId, int headId);
