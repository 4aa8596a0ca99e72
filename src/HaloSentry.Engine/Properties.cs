using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("HaloSentry.Engine.Tests")]
