namespace HaloSentry.Desktop.Tests;

public class YoungCollectionsTests
{
    static long keep;

    static void Allocate(long bytes)
    {
        for (long n = 0; n < bytes; n += 1024) keep += new byte[1024].Length;
    }

    [Fact]
    public void A_megabyte_allocated_brings_one_young_collection_at_the_next_look()
    {
        var young = new YoungCollections();
        Allocate(2 * YoungCollections.Budget);
        int before = GC.CollectionCount(0);
        for (int f = 0; f < YoungCollections.CheckEvery - 1; f++) young.Frame();
        Assert.Equal(0, young.Collections);   // not looked yet

        young.Frame();
        Assert.Equal(1, young.Collections);
        Assert.True(GC.CollectionCount(0) > before);

        // The budget starts again after the collection: the next look finds it far from spent.
        Allocate(YoungCollections.Budget / 8);
        for (int f = 0; f < YoungCollections.CheckEvery; f++) young.Frame();
        Assert.Equal(1, young.Collections);
    }
}
