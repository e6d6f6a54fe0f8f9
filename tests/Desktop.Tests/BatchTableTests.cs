using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests;

public class BatchTableTests
{
    [Fact]
    public void A_key_that_changes_every_frame_neither_piles_up_nor_allocates_once_warm()
    {
        // Key -1 is drawn every frame; key f stands for a scrolling texture's offset, new each frame.
        var table = new BatchTable<int>();
        void Frame(int f)
        {
            table.Begin();
            table.Add(-1, Matrix4x4.Identity);
            table.Add(f, Matrix4x4.Identity);
        }
        for (int f = 0; f < 10; f++) Frame(f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 10; f < 1000; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The steady key, this frame's and last frame's (emptied, and dropped when the next frame starts).
        var held = new Dictionary<int, int>();
        foreach (var (key, list) in table) held[key] = list.Count;
        Assert.Equal(new Dictionary<int, int> { [-1] = 1, [998] = 0, [999] = 1 }, held);
    }
}
