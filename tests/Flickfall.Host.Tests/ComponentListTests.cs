/*
 * Checks that ComponentList keeps components in the order of their CreationIndex while they are
 * removed and added again. Removing leaves a hole that At returns as null, so a walk runs by index
 * up to Count and skips the nulls, while LiveCount leaves the holes out. The first two tests use a
 * list on its own; the last runs a whole host and compares the ticking, physics and drawing lists
 * with the objects that are left.
 */
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Host.Tests;

public class ComponentListTests
{
    /// <summary>
    /// Writes its own number to a shared log when ticked. The number is separate from
    /// CreationIndex, so a test can change the index and still tell the components apart.
    /// </summary>
    private sealed class Ticker(List<int> log, int id) : Component
    {
        public int Id { get; } = id;

        protected internal override void Tick() => log.Add(Id);
    }

    private static List<Ticker> Numbered(int count)
    {
        var list = new List<Ticker>();
        for (var i = 0; i < count; i++)
        {
            // Indexes run 10, 20, 30 and so on. They never start at 0, which a later test uses for
            // a component that is not registered.
            list.Add(new Ticker([], i) { CreationIndex = (i + 1) * 10 });
        }

        return list;
    }

    private static List<int> Walk(ComponentList<Ticker> list)
    {
        var ids = new List<int>();
        for (var i = 0; i < list.Count; i++)
        {
            if (list.At(i) is { } item)
            {
                ids.Add(item.Id);
            }
        }

        return ids;
    }

    [Theory]
    [InlineData(5, 3)]     // a few holes, left open
    [InlineData(200, 3)]   // enough to close them
    [InlineData(200, 1)]   // every one taken off
    public void Taking_off_and_listing_again_keeps_creation_order(int count, int keepEvery)
    {
        var items = Numbered(count);
        var list = new ComponentList<Ticker>();
        items.ForEach(list.Add);
        var expected = new List<int>();
        // Off in a scattered order, as a frame's removals come.
        foreach (var item in items.OrderBy(t => (t.Id * 7919) % count))
        {
            // A keepEvery of 1 is taken to mean that nothing stays, since the remainder alone
            // would keep everything. With 5 and 3 the items 4, 2 and 1 go, in that order, and 0
            // and 3 stay.
            if (item.Id % keepEvery != 0 || keepEvery == 1)
            {
                Assert.True(list.Remove(item));
            }
        }

        expected.AddRange(items.Where(t => t.Id % keepEvery == 0 && keepEvery != 1).Select(t => t.Id));
        Assert.Equal(expected, Walk(list));
        Assert.Equal(expected.Count, list.LiveCount);
        Assert.False(list.Remove(items[1]));   // taken off already

        // Listed again (switched on again, say): back in its place, whether its hole is still open or was closed.
        list.Add(items[1]);
        list.Add(items[count - 1]);
        expected.Add(1);
        expected.Add(count - 1);
        expected = [.. expected.Distinct().Order()];
        Assert.Equal(expected, Walk(list));
        // Closing the holes must not disturb the order, and afterwards Count is the number of live
        // entries.
        list.CloseHoles();
        Assert.Equal(expected, Walk(list));
        Assert.Equal(expected.Count, list.Count);
    }

    /// <summary>
    /// An entry counts only while its component still has the index it was listed under, so
    /// changing the index opens a hole without a call to Remove. Under 99 the component sorts after
    /// 30, which gives 0, 2, 1.
    /// </summary>
    [Fact]
    public void An_entry_whose_component_came_back_as_a_new_one_reads_as_a_hole()
    {
        var items = Numbered(3);
        var list = new ComponentList<Ticker>();
        items.ForEach(list.Add);
        items[1].CreationIndex = 0;   // put back by the pool: it registers again under a new index
        Assert.Equal([0, 2], Walk(list));
        items[1].CreationIndex = 99;
        list.Add(items[1]);
        Assert.Equal([0, 2, 1], Walk(list));
    }

    [Fact]
    public void A_crowd_thinned_over_frames_ticks_in_creation_order_and_its_parts_leave_every_list()
    {
        var host = new GameHost();
        var log = new List<int>();
        var objects = new List<SceneObject>();
        var nextId = 0;
        // Ids rise with creation, so the order of the objects list is also the expected tick
        // order. The other three components put each rock into the physics and drawing lists as
        // well.
        SceneObject Spawn()
        {
            var obj = new SceneObject($"Rock {nextId}");
            obj.AddComponent(new Ticker(log, nextId++));
            obj.AddComponent(new RigidBody { GravityScale = 0f });
            obj.AddComponent(new CircleCollider { Radius = 0.2f });
            obj.AddComponent(new SpriteRenderer());
            host.Scenes.Add(obj);
            objects.Add(obj);
            return obj;
        }

        for (var i = 0; i < 300; i++)
        {
            Spawn();
        }

        host.RunFrame(1f / 60f);
        // Start and stride change from frame to frame: frame 0 destroys 0, 3, 6 and so on, frame 1
        // destroys 1, 5, 9.
        for (var frame = 0; frame < 12; frame++)
        {
            // Scattered removals, and newcomers among them.
            for (var i = frame % 3; i < objects.Count; i += 3 + (frame % 4))
            {
                objects[i].Destroy();
            }

            objects.RemoveAll(o => o.IsDestroyed);
            Spawn();
            host.RunFrame(1f / 60f);
            objects.RemoveAll(o => !o.Exists);
            // Cleared after the frame that carried out the removals, so the log holds exactly one
            // full frame of ticks.
            log.Clear();
            host.RunFrame(1f / 60f);

            var expected = objects.Select(o => o.GetComponent<Ticker>()!.Id).ToList();
            Assert.Equal(expected, log);
            Assert.Equal(objects.Count, host.Physics.BodyCount);
            Assert.Equal(objects.Select(o => o.GetComponent<SpriteRenderer>()), host.Drawing.World.OfType<SpriteRenderer>());
        }
    }
}
