namespace SunsideDock.Platform;

/// <summary>What <see cref="SettingsStore{T}.Load"/> found: the settings to use and what was wrong with the file.</summary>
/// <param name="Settings">Always usable: defaults wherever the file was missing, unreadable or out of range.</param>
/// <param name="Problems">One line per problem; empty when the file was good or simply missing.</param>
/// <param name="KeptBadFile">The bad file's copy (<see cref="SettingsStore{T}.BadPath"/>), or null when none was made.</param>
public sealed record SettingsLoad<T>(T Settings, IReadOnlyList<string> Problems, string? KeptBadFile) where T : class;
