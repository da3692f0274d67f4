using System.Runtime.CompilerServices;

namespace Gillbrawl.Engine.Tests.Support;

/// <summary>
/// The bytes a steady loop allocates on this thread. The loop runs once unmeasured, so lazy
/// set-ups and the runtime's tier-ups of the loop and its callees are behind it; then it is
/// measured up to <c>tries</c> times and the least count is taken. Code that allocates on its
/// path allocates in every measure; a one-off count that is not the code's (a tier-up landing on
/// this thread, the per-thread counter's known few-KB over-count under load) shows in one.
/// </summary>
internal static class SteadyAllocations
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static long Of(Action loop, int tries = 3)
    {
        loop();
        long least = long.MaxValue;
        for (int t = 0; t < tries && least != 0; t++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            loop();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
