namespace HaloSentry.Content;

/// <summary>Which unlock counter a list of chapters goes by.</summary>
public enum ChapterType
{
    Chapter = 0,
    Sequel = 1,
}
