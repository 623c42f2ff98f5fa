/*
 * Checks the two sorts that order draws by distance, on arrays longer than the count passed in.
 * The random distances are seeded with the size, so a failing case fails again in the same way.
 */
using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop.Tests;

public class DrawOrderTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(300)]
    public void Opaque_goes_near_first_and_transparent_far_first(int n)
    {
        var rnd = new System.Random(n);
        var near = new SceneRenderer.StaticDraw[n + 3];
        var far = new SceneRenderer.Transparent[n + 3];
        for (int i = 0; i < n; i++)
        {
            float d = rnd.Next(50); // with ties
            near[i] = new SceneRenderer.StaticDraw { distance = d, batch = i };
            far[i] = new SceneRenderer.Transparent { distance = d };
        }
        // With a distance of -1 this entry would move to the front if the sort went past n, so
        // finding it still in place shows that the count is respected.
        near[n] = new SceneRenderer.StaticDraw { distance = -1, batch = -1 }; // past the count: left alone
        SceneRenderer.SortNearFirst(near, n);
        SceneRenderer.SortFarFirst(far, n);
        for (int i = 1; i < n; i++)
        {
            Assert.True(near[i - 1].distance <= near[i].distance);
            Assert.True(far[i - 1].distance >= far[i].distance);
        }
        Assert.Equal(-1, near[n].batch);
        // Batch holds the index an entry started at, so putting the batches in order must give 0
        // to n - 1 again.
        Assert.Equal(Enumerable.Range(0, n), near.Take(n).Select(d => d.batch).Order()); // nothing lost or doubled
    }
}
