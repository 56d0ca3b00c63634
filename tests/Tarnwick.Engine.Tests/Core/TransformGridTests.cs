using System.Numerics;

namespace Tarnwick.Engine.Tests.Core;

public sealed class TransformGridTests
{
    [Fact]
    public void AReservedGridFindsWhatAnUnreservedOneFindsWhileItemsMoveInAndOutOfTheArea()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var plain = new TransformGrid<string>(20f);
        var reserved = new TransformGrid<string>(20f);
        reserved.Reserve(new Vector3(-100f, 0f, -100f), new Vector3(100f, 0f, 100f), 4);
        // One reserved only once items stand in its cells, and then over a wider area: they move to the new cells.
        var late = new TransformGrid<string>(20f);
        var objects = Enumerable.Range(0, 30).Select(i => new SceneObject(rt, $"o{i}")).ToList();
        var random = new Random(3);
        // Each grid listens to a transform of its own, moved alike.
        var twins = objects.Select(o => new SceneObject(rt, o.Name + "'")).ToList();
        var lateTwins = objects.Select(o => new SceneObject(rt, o.Name + "\"")).ToList();
        for (var i = 0; i < objects.Count; i++)
        {
            plain.Add(objects[i].Transform, i.ToString());
            reserved.Add(twins[i].Transform, i.ToString());
            late.Add(lateTwins[i].Transform, i.ToString());
        }
        var filed = new HashSet<int>(Enumerable.Range(0, objects.Count));
        for (var round = 0; round < 200; round++)
        {
            var i = random.Next(objects.Count);
            // Now and then far outside the reserved area.
            var spread = random.Next(10) == 0 ? 400f : 90f;
            var p = new Vector3((random.NextSingle() * 2f - 1f) * spread, 0f, (random.NextSingle() * 2f - 1f) * spread);
            // Often into one crowded cell, so cells hold many items and lose them from the middle.
            if (random.Next(3) == 0) p = new Vector3(5f + random.NextSingle() * 10f, 0f, 5f + random.NextSingle() * 10f);
            objects[i].Transform.Position = p;
            twins[i].Transform.Position = p;
            lateTwins[i].Transform.Position = p;
            if (round == 60) late.Reserve(new Vector3(-50f, 0f, -30f), new Vector3(40f, 0f, 60f), 4);
            if (round == 120) late.Reserve(new Vector3(-100f, 0f, -100f), new Vector3(100f, 0f, 100f), 4);
            if (round % 50 == 49)
            {
                filed.Remove(i);
                plain.Remove(objects[i].Transform);
                reserved.Remove(twins[i].Transform);
                late.Remove(lateTwins[i].Transform);
            }
            var centre = new Vector3((random.NextSingle() * 2f - 1f) * 120f, 0f, (random.NextSingle() * 2f - 1f) * 120f);
            List<string> a = new(), b = new(), c = new();
            plain.Query(centre, 30f, a);
            reserved.Query(centre, 30f, b);
            late.Query(centre, 30f, c);
            // The same items in the same order: a cell's chain does not depend on where the cell is kept.
            Assert.Equal(a, c);
            a.Sort(StringComparer.Ordinal);
            b.Sort(StringComparer.Ordinal);
            Assert.Equal(a, b);
            // Exactly the filed items in the cells the square touches, each once: every one within range among them.
            static int Cell(float v) => (int)MathF.Floor(v / 20f);
            var expected = new List<string>();
            for (var k = 0; k < objects.Count; k++)
            {
                var q = objects[k].Transform.Position;
                if (!filed.Contains(k)) continue;
                if (MathF.Abs(q.X - centre.X) < 30f && MathF.Abs(q.Z - centre.Z) < 30f) Assert.Contains(k.ToString(), b);
                if (Cell(q.X) >= Cell(centre.X - 30f) && Cell(q.X) <= Cell(centre.X + 30f) && Cell(q.Z) >= Cell(centre.Z - 30f) && Cell(q.Z) <= Cell(centre.Z + 30f))
                    expected.Add(k.ToString());
            }
            expected.Sort(StringComparer.Ordinal);
            Assert.Equal(expected, b);
        }
        Assert.Equal(plain.Count, reserved.Count);
        Assert.Equal(plain.Count, late.Count);
    }
}
