/*
 * Checks that a batch of instanced copies, once sorted by nearness, still holds each copy's matrix
 * and sphere at the same index, and that its bounding sphere encloses the spheres added. The tests
 * add copies and read the batch back, with no window or renderer.
 */
using System.Numerics;

namespace FeralArena.Platform.Tests.Render;

public class InstanceBatchTests
{
    [Theory]
    [InlineData(new[] { 3f, 1f, 2f })]
    [InlineData(new[] { 5f, 4f, 3f, 2f, 1f, 0.5f, 9f })] // past the first four slots
    [InlineData(new[] { 2f, 2f, 1f })]
    public void Copies_sort_nearest_first_and_each_keeps_its_matrix_and_sphere(float[] near)
    {
        var batch = new InstanceBatch();
        for (var k = 0; k < near.Length; k++)
        {
            // The copy's index is written into its matrix and sphere, so a mixed-up gather shows.
            batch.Add(Matrix4x4.CreateTranslation(k, 0, 0), new Vector3(k, 0, 0), 0.5f, near[k]);
        }

        batch.SortNearestFirst();

        Assert.Equal(near.Length, batch.Count);
        Assert.Equal(near.Min(), batch.Nearest);
        var previous = float.MinValue;
        for (var k = 0; k < batch.Count; k++)
        {
            var copy = (int)batch.Transforms[k].Translation.X;
            Assert.Equal(copy, (int)batch.Spheres[k].X);
            // Equal values may stand side by side, as the two 2s of the third case do, so the
            // order is checked with >= and not >.
            Assert.True(near[copy] >= previous, $"copy {copy} at {k} is out of order");
            previous = near[copy];
        }

        Assert.Equal(Enumerable.Range(0, near.Length), batch.Transforms.Take(near.Length).Select(m => (int)m.Translation.X).Order());
    }

    [Fact]
    public void The_bounds_hold_every_copys_sphere()
    {
        var batch = new InstanceBatch();
        batch.Add(Matrix4x4.Identity, new Vector3(-2, 0, 0), 1f, 3f);
        batch.Add(Matrix4x4.Identity, new Vector3(4, 1, 0), 2f, 5f);

        // The centre is the middle of the box round both spheres: x runs from -3 to 6 and y from
        // -1 to 3, giving 1.5 and 1. Averaging the two centres would give x = 1.
        Assert.Equal(new Vector3(1.5f, 1f, 0f), batch.BoundsCentre);
        foreach (var (c, r) in new[] { (new Vector3(-2, 0, 0), 1f), (new Vector3(4, 1, 0), 2f) })
        {
            Assert.True(Vector3.Distance(batch.BoundsCentre, c) + r <= batch.BoundsRadius + 1e-4f);
        }
    }
}
