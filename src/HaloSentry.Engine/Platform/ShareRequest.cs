namespace HaloSentry.Engine;

/// <summary>One request to the share sheet.</summary>
public readonly record struct ShareRequest(string FilePath, string Subject, string Title, string Text);
