namespace Mirovan.Bench.Foundation;

/// <summary>
/// The JSON documents the codecs are measured on: the shipped settings, the shipped level list, and a 1 MB
/// settings-like document of one object with about 2,800 keys.
/// </summary>
internal static class JsonDocuments
{
    public const string Settings = "settings";
    public const string Levels = "levels";
    public const string OneMegabyte = "one-megabyte";

    public static IEnumerable<string> Names => [Settings, Levels, OneMegabyte];

    public static string Text(string name) => name switch
    {
        Settings => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Settings", "DefaultGameSettings.json")),
        Levels => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "LevelList.json")),
        OneMegabyte => SettingsDocument.Build(1024 * 1024),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such document"),
    };
}
