/*
 * Separates items drawn from the shared vertex buffers from those carrying a string and font.
 */
namespace HaloSentry.Engine;

public enum DrawKind : byte { Triangles, Text }
