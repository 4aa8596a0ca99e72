namespace HaloSentry.Services;

/// <summary>One row of the text table: a key and its English and Simplified Chinese texts.</summary>
public readonly record struct StringItem(string k, string en, string zh);
