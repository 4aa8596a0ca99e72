// Two namespaces for the architecture test to walk: the upper one uses the lower only inside method bodies.
namespace HaloSentry.Tests.ArchitectureFixture.Lower
{
    public static class Target
    {
        public static int Value() => 1;
    }
}

namespace HaloSentry.Tests.ArchitectureFixture.Upper
{
    public class User
    {
        public static int Use() => Lower.Target.Value() + 1;

        public static Func<int> Later() => () => Lower.Target.Value();
    }
}
