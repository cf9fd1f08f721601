namespace VLCore.Debugging;

/// <summary>One pending assert: its text and its key (the lower-case MD5 hex of the text).</summary>
public readonly record struct ErrorContainer(string message, string encrypt);
