namespace SunsideDock.Platform;

/// <summary>The state checksum taken just before frame <see cref="Frame"/> of a recording ran.</summary>
public readonly record struct Checkpoint(int Frame, ulong Sum);
