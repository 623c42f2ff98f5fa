/*
 * Tests the geometry routines directly on shapes, with no engine or scene. The first test compares
 * exact segment distances with the smallest distance over many sampled points. The second sweeps a
 * shape at an obstacle, moves it to the reported time and measures the remaining gap with Contact,
 * so that the two routines check each other. Both draw their cases from a seeded generator, which
 * makes a failure repeatable.
 */
namespace SteelWarden.Platform.Tests.PhysicsTests;

/// <summary>The exact closest-point routines under the contacts, against sampling the segment finely.</summary>
public class GeometryTests
{
    public enum Other { Box, Triangle, Segment }

    [Theory]
    [InlineData(Other.Box)]
    [InlineData(Other.Triangle)]
    [InlineData(Other.Segment)]
    public void Segment_distance_matches_a_fine_sampling(Other other)
    {
        var rng = new System.Random(11);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Vector3 V(float s) => new(R(-s, s), R(-s, s), R(-s, s));
        for (int n = 0; n < 400; n++)
        {
            // Every tenth segment has no length, so the routines must also handle a single point
            // without dividing by zero.
            Vector3 p = V(3), q = n % 10 == 0 ? p : V(3);
            var box = Prim.Box(V(0.5f), Rotation.Euler(R(0, 360), R(0, 360), R(0, 360)), new Vector3(R(0.05f, 1.5f), R(0.05f, 1.5f), R(0.05f, 1.5f)));
            // All inputs are drawn whichever routine is tested, so the three rows see the same
            // segments. Making a draw conditional would change the cases that follow it.
            Vector3 a = V(2), b = V(2), c = V(2), e0 = V(2), e1 = V(2);
            // These routines return the squared distance; the root is taken before comparing.
            float d2 = other switch
            {
                Other.Box => Geometry.SegmentBox(p, q, box, out _, out _),
                Other.Triangle => Geometry.SegmentTriangleClosest(p, q, a, b, c, out _, out _),
                _ => Geometry.SegmentSegment(p, q, e0, e1, out _, out _),
            };
            const int Samples = 400;
            float sampled = float.MaxValue;
            for (int k = 0; k <= Samples; k++)
            {
                // Both ends are included, since the closest point is often an end of the segment.
                var s = p + (q - p) * (k / (float)Samples);
                Vector3 near = other switch
                {
                    Other.Box => Geometry.ClosestPoint(box, s),
                    Other.Triangle => Geometry.PointTriangle(s, a, b, c),
                    _ => Closest(e0, e1, s),
                };
                sampled = MathF.Min(sampled, Vector3.Distance(s, near));
            }
            float d = MathF.Sqrt(d2);
            // The nearest sample is less than one spacing from the true closest point, and moving
            // along the segment changes the distance by no more than the length moved. For a 10 m
            // segment that is 0.025, plus 1 mm for rounding.
            float slack = Vector3.Distance(p, q) / Samples + 1e-3f;
            // Sampling can only overestimate the minimum, so the exact result may lie below it by
            // the slack but above it by no more than rounding.
            Assert.InRange(d, sampled - slack, sampled + 1e-3f);
        }

        static Vector3 Closest(Vector3 e0, Vector3 e1, Vector3 s)
        {
            var d = e1 - e0;
            // Projects s on the line and clamps to the segment's ends. It needs e0 and e1 to
            // differ, as a zero length would give 0 / 0.
            float t = Math.Clamp(Vector3.Dot(s - e0, d) / d.LengthSquared(), 0f, 1f);
            return e0 + d * t;
        }
    }

    public enum Mover { Sphere, Capsule, Box }

    [Theory]
    [InlineData(Mover.Sphere)]
    [InlineData(Mover.Capsule)]
    [InlineData(Mover.Box)]
    public void A_sweep_stops_short_of_the_obstacle_and_the_contact_turns_it_back(Mover kind)
    {
        var rng = new System.Random(5);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        int hits = 0;
        for (int n = 0; n < 300; n++)
        {
            var rot = Rotation.Euler(R(0, 360), R(0, 360), R(0, 360));
            var obstacle = n % 2 == 0
                ? Prim.Box(Vector3.Zero, rot, new Vector3(R(0.05f, 1f), R(0.05f, 1f), R(0.05f, 1f)))
                : Prim.Triangle(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)), new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)), new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
            // Obstacles reach at most about 1.73 from the origin and movers less than 1 from their
            // centre, so a start 4 away is clear of both.
            var start = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1))) * 4f;
            var mover = kind switch
            {
                Mover.Sphere => Prim.Sphere(start, R(0.1f, 0.6f)),
                Mover.Capsule => Prim.Capsule(start - new Vector3(0, 0.4f, 0), start + new Vector3(0, 0.4f, 0), R(0.1f, 0.5f)),
                _ => Prim.Box(start, Rotation.Euler(R(0, 360), R(0, 360), 0), new Vector3(R(0.1f, 0.5f), R(0.1f, 0.5f), R(0.1f, 0.5f))),
            };
            // Aims at a point near the origin and goes 60% beyond it, so the mover would pass
            // right through an obstacle in its way.
            var move = (new Vector3(R(-0.5f, 0.5f), R(-0.5f, 0.5f), R(-0.5f, 0.5f)) - start) * 1.6f;
            if (!Geometry.Sweep(mover, move, obstacle, 0.01f, out float toi, out var normal, out _, out _)) continue;
            hits++;
            var at = mover;
            at.Translate(move * toi);
            float sep = Geometry.Contact(at, obstacle, out var n2, out _);
            // The sweep was asked to keep a gap of 0.01. The measured separation may fall somewhat
            // short of that but must stay positive, so the shapes do not touch.
            Assert.InRange(sep, 0.004f, 0.0101f);
            Assert.True(Vector3.Dot(move, normal) < 0f, "the contact faces the move");
            Assert.Equal(1f, n2.Length(), 3);
        }
        // Misses are skipped above, so without this count the test could pass having checked
        // nothing.
        Assert.True(hits > 100, $"only {hits} sweeps met the obstacle");
    }
}
