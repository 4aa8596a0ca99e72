namespace HaloSentry.Desktop.Native;

/// <summary>
/// What a path names and when it last changed, as far as telling "the same file, unchanged" goes: a
/// rename over it gives a new inode, a write in place a new size or time.
/// </summary>
public readonly record struct FileStamp(EntryKind Kind, long Size, ulong Inode, long ModifiedNs, bool ReadOnly);
