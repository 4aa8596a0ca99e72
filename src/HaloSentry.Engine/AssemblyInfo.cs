using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("HaloSentry.Engine.Tests")]
[assembly: InternalsVisibleTo("HaloSentry.TestSupport")]
