/*
 * Checks how InstanceBatcher sorts the copies of a frame into runs that share a mesh and mode.
 * Copies are added one at a time, Build orders them, and then each DrawBatch names a stretch of
 * Instances by start and count. The order is solid runs by their nearest copy, then backdrops,
 * then see-through copies in the order given. After Build nothing more may be added until Clear.
 * Every test copy carries an id in its matrix, so its place can be followed through the sort.
 */
using MergeSquad.Desktop.Drawing;
using System.Numerics;
using MergeSquad.Desktop.Drawing.Batching;
using MergeSquad.Desktop.Drawing.Meshes;

namespace MergeSquad.Desktop.Tests.Drawing;

public class InstanceBatcherTests
{
    /// <summary>
    /// The id goes into both the translation and the tint, so a test can tell whether the two were
    /// moved together.
    /// </summary>
    private static InstanceData Copy(float id) => new() { Model = Matrix4x4.CreateTranslation(id, 0f, 0f), Tint = new Vector4(id) };

    /// <summary>
    /// System.Numerics keeps the translation in the fourth row, so M41 is the X that Copy set.
    /// </summary>
    private static float Id(in InstanceData d) => d.Model.M41;

    /// <summary>
    /// Reads the ids of one run in drawing order; Start is an index into the whole Instances span,
    /// not into the run.
    /// </summary>
    private static float[] Ids(InstanceBatcher batcher, DrawBatch run)
    {
        var ids = new float[run.Count];
        for (int k = 0; k < run.Count; k++)
        {
            ids[k] = Id(batcher.Instances[run.Start + k]);
        }

        return ids;
    }

    [Fact]
    public void CopiesOfOneMeshAndModeShareARunInTheOrderTheyCame()
    {
        GpuMesh sphere = new(), box = new();
        var batcher = new InstanceBatcher();
        batcher.AddOpaque(sphere, false, false, Copy(1), 1);
        batcher.AddOpaque(box, false, false, Copy(2), 2);
        batcher.AddOpaque(sphere, true, false, Copy(3), 3);
        batcher.AddOpaque(sphere, false, false, Copy(4), 4);
        batcher.AddOpaque(sphere, false, true, Copy(5), 5);
        batcher.AddOpaque(box, false, false, Copy(6), 6);
        batcher.Build();

        ReadOnlySpan<DrawBatch> batches = batcher.Batches;
        Assert.Equal(4, batches.Length);
        // The last two values are start and count. Copies 1 and 4 share mesh and flags and fill
        // places 0 and 1, so the box run starts at 2; a change in either flag splits the sphere
        // into runs of its own.
        Assert.Equal(new DrawBatch(sphere, false, false, false, 0, 2), batches[0]);
        Assert.Equal(new DrawBatch(box, false, false, false, 2, 2), batches[1]);
        Assert.Equal(new DrawBatch(sphere, true, false, false, 4, 1), batches[2]);
        Assert.Equal(new DrawBatch(sphere, false, true, false, 5, 1), batches[3]);

        float[] order = new float[batcher.Instances.Length];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = Id(batcher.Instances[i]);
        }

        Assert.Equal(new float[] { 1, 4, 2, 6, 3, 5 }, order);
        // Place 1 holds copy 4, so its tint must have moved there too.
        Assert.Equal(new Vector4(4f), batcher.Instances[1].Tint);
    }

    [Fact]
    public void SolidCopiesGoNearToFarWithinARunAndRunsByTheirNearestCopy()
    {
        GpuMesh body = new(), eye = new(), ground = new();
        var batcher = new InstanceBatcher();
        batcher.AddOpaque(ground, false, false, Copy(1), 30f);
        batcher.AddOpaque(body, false, false, Copy(2), 9f);
        batcher.AddOpaque(eye, false, false, Copy(3), 8.5f);
        batcher.AddOpaque(body, false, false, Copy(4), 4f);
        batcher.AddOpaque(eye, false, false, Copy(5), 3.5f);
        batcher.AddOpaque(body, false, false, Copy(6), 6f);
        batcher.AddTransparent(body, false, false, Copy(7));
        batcher.Build();

        ReadOnlySpan<DrawBatch> batches = batcher.Batches;
        // The nearest copies lie at 3.5 for the eye, 4 for the body and 30 for the ground, which
        // sets the order of the runs. The order of adding, ground first, plays no part.
        Assert.Equal(new[] { eye, body, ground, body }, batches.ToArray().Select(b => b.Mesh));
        Assert.True(batches[3].Transparent);
        Assert.Equal(new float[] { 5, 3 }, Ids(batcher, batches[0]));
        // The body's copies lie at 4, 6 and 9, which puts ids 4, 6 and 2 in that order.
        Assert.Equal(new float[] { 4, 6, 2 }, Ids(batcher, batches[1]));
        Assert.Equal(new float[] { 1 }, Ids(batcher, batches[2]));
        Assert.Equal(new float[] { 7 }, Ids(batcher, batches[3]));

        // Tints travel with their copies through the sort.
        Assert.Equal(new Vector4(6f), batcher.Instances[batches[1].Start + 1].Tint);
    }

    [Fact]
    public void BackdropsGoAfterEverySolidRunEvenWhenNearerAndKeepTheirOwnNearToFarOrder()
    {
        // The ground is a box like the limbs, and its middle nearer than the far bodies: yet it and
        // the side slabs go last, apart from the limbs' run, still near to far among themselves.
        GpuMesh box = new(), body = new();
        var batcher = new InstanceBatcher();
        batcher.AddOpaque(box, false, false, Copy(1), 20f, backdrop: true);
        batcher.AddOpaque(box, false, false, Copy(2), 5f);
        batcher.AddOpaque(body, false, false, Copy(3), 40f);
        batcher.AddOpaque(box, false, false, Copy(4), 12f, backdrop: true);
        batcher.AddOpaque(body, false, true, Copy(5), 2f, backdrop: true);
        batcher.AddTransparent(body, false, false, Copy(6));
        batcher.Build();

        ReadOnlySpan<DrawBatch> batches = batcher.Batches;
        // The solid box at 5 and body at 40 come first, then the backdrops at 2 and 12, then the
        // see-through body. Copy 5 is the nearest of all and still waits for the solid body at 40.
        // Boxes appear twice because a backdrop never joins a solid run of the same mesh.
        Assert.Equal(new[] { box, body, body, box, body }, batches.ToArray().Select(b => b.Mesh));
        Assert.Equal(new float[] { 2 }, Ids(batcher, batches[0]));
        Assert.Equal(new float[] { 3 }, Ids(batcher, batches[1]));
        Assert.Equal(new float[] { 5 }, Ids(batcher, batches[2]));
        Assert.True(batches[2].Mirrored);
        Assert.Equal(new float[] { 4, 1 }, Ids(batcher, batches[3]));
        Assert.True(batches[4].Transparent);
    }

    [Fact]
    public void SeeThroughCopiesStayOneARunAfterTheSolidOnesInTheGivenOrder()
    {
        GpuMesh sphere = new();
        var batcher = new InstanceBatcher();
        batcher.AddOpaque(sphere, false, false, Copy(1), 1);
        // No distance is passed for see-through copies: the caller settles their order, which
        // matters when colours blend over each other.
        batcher.AddTransparent(sphere, false, false, Copy(2));
        batcher.AddTransparent(sphere, false, false, Copy(3));
        batcher.Build();

        ReadOnlySpan<DrawBatch> batches = batcher.Batches;
        Assert.Equal(3, batches.Length);
        Assert.False(batches[0].Transparent);
        Assert.True(batches[1].Transparent && batches[2].Transparent);
        Assert.Equal(2f, Id(batcher.Instances[batches[1].Start]));
        Assert.Equal(3f, Id(batcher.Instances[batches[2].Start]));
        // Build closes the frame, so a late copy is refused instead of being left out of the
        // finished runs.
        Assert.Throws<InvalidOperationException>(() => batcher.AddOpaque(sphere, false, false, Copy(4), 4));
    }

    [Fact]
    public void AFrameAfterABiggerOneStartsClean()
    {
        var meshes = new GpuMesh[100];
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i] = new GpuMesh();
        }

        var batcher = new InstanceBatcher();
        for (int i = 0; i < 1000; i++)
        {
            // Copy i goes to mesh i % 100, so each mesh gets ten copies: mesh 7 gets 7, 107 and so
            // on up to 907.
            batcher.AddOpaque(meshes[i % meshes.Length], false, false, Copy(i), i);
        }

        batcher.Build();
        Assert.Equal(100, batcher.Batches.Length);
        Assert.Equal(1000, batcher.Instances.Length);
        foreach (DrawBatch b in batcher.Batches)
        {
            Assert.Equal(10, b.Count);
            for (int k = 0; k < b.Count; k++)
            {
                // The id modulo 100 gives back the mesh index, which shows that no copy landed in
                // another mesh's run.
                Assert.Equal(Array.IndexOf(meshes, b.Mesh), (int)Id(batcher.Instances[b.Start + k]) % meshes.Length);
            }
        }

        // Clear opens the batcher again. The spans must then shrink from 100 runs and 1000 copies
        // to one of each, with nothing left over from the bigger frame.
        batcher.Clear();
        batcher.AddOpaque(meshes[7], false, false, Copy(7), 7);
        batcher.Build();
        Assert.Equal(new DrawBatch(meshes[7], false, false, false, 0, 1), Assert.Single(batcher.Batches.ToArray()));
        Assert.Equal(7f, Id(Assert.Single(batcher.Instances.ToArray())));
    }
}
