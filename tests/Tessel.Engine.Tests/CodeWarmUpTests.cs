using System.Runtime.InteropServices;

namespace Tessel.Engine.Tests;

public sealed class CodeWarmUpTests
{
    /// <summary>
    /// Generic, abstract, bodiless and native methods cannot be compiled ahead: the warm-up passes
    /// them by and compiles the rest, which then run as before.
    /// </summary>
    [Theory]
    [InlineData(typeof(Kinds))]
    [InlineData(typeof(Kinds.Nested<int>))]
    [InlineData(typeof(Kinds.Nested<>))]
    [InlineData(typeof(AbstractKinds))]
    public void Every_kind_of_method_is_compiled_or_passed_by(Type type)
    {
        CodeWarmUp.Prepare(type);
        Assert.Equal(7, Kinds.Plain(3));
        Assert.Equal("x", new Kinds().Echo("x"));
    }

    private class Kinds
    {
        public static int Plain(int v) => v * 2 + 1;

        public string Echo(string s) => s;

        public static T Generic<T>(T v) => v;

        [DllImport("no-such-library-anywhere")]
        public static extern int Missing();

        public sealed class Nested<T>
        {
            public T? Value { get; set; }
        }
    }

    private abstract class AbstractKinds
    {
        public abstract void Later();

        public void Now() => Later();
    }
}
