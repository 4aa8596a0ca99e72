namespace HaloSentry.Desktop.Native;

/// <summary>What kind of thing a path names, looked at without following a link.</summary>
public enum EntryKind { Missing, File, Folder, Link, Pipe, Device, Socket, Other }
