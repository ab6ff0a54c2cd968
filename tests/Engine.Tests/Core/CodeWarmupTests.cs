using Nebrix.Engine;

namespace Engine.Tests.Core;

public class CodeWarmupTests
{
    // Read from outside the type: reading a field of the type itself would run its static constructor.
    static class Probe { public static bool Initialized; }

    static class WithStaticState
    {
        static WithStaticState() => Probe.Initialized = true;
        public static int Twice(int x) => x * 2;
    }

    abstract class Mixed<T>
    {
        public abstract void Abstract();
        public T? Keep(T? v) => v;
        public static U Generic<U>(U u) => u;
    }

    [Fact]
    public async Task Compiling_ahead_runs_no_static_constructor_and_skips_what_cannot_be_compiled_alone()
    {
        await CodeWarmup.Prepare([typeof(WithStaticState), typeof(Mixed<>), typeof(Mixed<int>)]).WaitAsync(TimeSpan.FromSeconds(30));
        // A static constructor run on the warm-up thread would touch the game's state from the wrong thread.
        Assert.False(Probe.Initialized);
        // Each type once: asking again starts nothing.
        Assert.True(CodeWarmup.Prepare([typeof(WithStaticState)]).IsCompleted);
        Assert.Equal(4, WithStaticState.Twice(2));
        Assert.True(Probe.Initialized);
    }
}
