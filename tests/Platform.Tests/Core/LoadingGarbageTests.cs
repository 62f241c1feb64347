/*
 * Allocates one-mebibyte arrays until their total passes CollectAfterBytes, then checks that
 * GiveBackIfGrown raises the count of generation 2 collections.
 */
using Platform.Core;
using Xunit;

namespace Platform.Tests.Core;

public class LoadingGarbageTests
{
    [Fact]
    public void Garbage_past_the_threshold_is_collected_when_asked()
    {
        for (long made = 0; made <= LoadingGarbage.CollectAfterBytes; made += 1 << 20)
        {
            GC.KeepAlive(new byte[1 << 20]);
        }
        // Read after the loop, because the allocations may cause collections of their own.
        int before = GC.CollectionCount(2);

        LoadingGarbage.GiveBackIfGrown();

        Assert.True(GC.CollectionCount(2) > before);
    }
}
