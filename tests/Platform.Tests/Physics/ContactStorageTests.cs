using Platform.Physics;

namespace Platform.Tests.Physics;

public class ContactStorageTests
{
    /// <summary>Counts the other bodies a box starts touching, without allocating.</summary>
    sealed class BodyContacts : Behaviour
    {
        public int Count;

        protected override void OnCollisionEnter(Collision c)
        {
            if (c.Rigidbody is not null) Count++;
        }

        protected override void OnCollisionStay(Collision c) { }
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(3, 5)]
    public void BodiesPilingUpAllocateNothingOnceTheirWorldIsBuilt(int layers, int side)
    {
        // The least of three pile-ups, each in a new world: storage growing shows in every one, while code run for the
        // first time in the process, or a one-off of the runtime, shows in one only.
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            var (allocated, touching, boxes) = PileUp(layers, side);
            Assert.True(touching > boxes / 2, $"only {touching} of {boxes} boxes met another");
            least = Math.Min(least, allocated);
        }
        Assert.Equal(0, least);
    }

    /// <summary>Boxes in layers thrown at the middle, so they meet in the air and heap up on the ground.</summary>
    static (long Allocated, int Touching, int Boxes) PileUp(int layers, int side)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var contacts = new List<BodyContacts>();
        for (int layer = 0; layer < layers; layer++)
            for (int x = 0; x < side; x++)
                for (int z = 0; z < side; z++)
                {
                    var position = new Vector3((x - (side - 1) * 0.5f) * 3f, 1f + layer * 2f, (z - (side - 1) * 0.5f) * 3f);
                    var box = PhysicsScene.Box(position);
                    box.Velocity = -new Vector3(position.X, 0f, position.Z) * 0.8f;
                    contacts.Add(box.GameObject.AddComponent<BodyContacts>());
                }

        // The first step brings the new bodies into the physics world.
        scene.Steps(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Run(5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int touching = 0;
        foreach (var c in contacts)
            if (c.Count > 0) touching++;
        return (allocated, touching, contacts.Count);
    }
}
