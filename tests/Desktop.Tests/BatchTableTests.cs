/*
 * Pins how BatchTable groups model matrices by key within a frame: Begin opens the frame, Add
 * files a matrix under its key, and enumeration yields each key with its batch. One test feeds it
 * a new key every frame and watches memory and leftover keys; the other checks the figures a batch
 * gathers from its models.
 */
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
        // Ten warm-up frames may allocate while the table grows; only the 990 after them are held
        // to zero bytes.
        for (int f = 0; f < 10; f++) Frame(f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 10; f < 1000; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The steady key, this frame's and last frame's (emptied, and dropped when the next frame starts).
        var held = new Dictionary<int, int>();
        foreach (var (key, batch) in table) held[key] = batch.Items.Count;
        Assert.Equal(new Dictionary<int, int> { [-1] = 1, [998] = 0, [999] = 1 }, held);
    }

    [Fact]
    public void A_batch_knows_its_nearest_model_and_highest_point_and_sorts_its_models_nearest_first()
    {
        var table = new BatchTable<string>();
        table.Begin();
        table.Add("a", Matrix4x4.CreateTranslation(1, 0, 0), depth: 30, top: 2);
        table.Add("b", Matrix4x4.Identity, depth: 50, top: 0);
        table.Add("a", Matrix4x4.CreateTranslation(2, 0, 0), depth: 10, top: -1);
        table.Add("a", Matrix4x4.CreateTranslation(3, 0, 0), depth: 20, top: 5);
        var batches = new Dictionary<string, Batch>();
        foreach (var (key, batch) in table) batches[key] = batch;
        var a = batches["a"];
        // Near is the smallest depth of 30, 10 and 20, Top the largest of 2, -1 and 5.
        Assert.Equal((10f, 5f, 0), (a.Near, a.Top, a.First));
        Assert.Equal(1, batches["b"].First);
        a.SortNearFirst();
        Assert.Equal([2f, 3f, 1f], a.Items.Select(i => i.Model.M41));

        // A new frame starts every batch afresh.
        table.Begin();
        table.Add("b", Matrix4x4.Identity, depth: 70, top: 1);
        // This batch was fetched before Begin, so the key must get the same object back, with the
        // old depth of 50 forgotten.
        Assert.Equal((70f, 1f, 0), (batches["b"].Near, batches["b"].Top, batches["b"].First));
    }
}
