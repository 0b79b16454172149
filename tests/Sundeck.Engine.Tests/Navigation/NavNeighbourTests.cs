/*
 * Compares what NavCellTable answers for points near a position with a plain walk over every
 * agent, or with small layouts worked out by hand. A table is filled between Begin and End and may
 * then be asked through Gather, while Join adds latecomers until the next Begin. Random layouts
 * are seeded from the case's own numbers, so a failing case repeats exactly. A reach of zero means
 * no limit: everyone is expected in the answer.
 */
using System.Numerics;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Tests.Core;

namespace Sundeck.Engine.Tests.Navigation;

public sealed class NavNeighbourTests
{
    [Theory]
    // characters, spread (half-width of the square they stand in), reach
    [InlineData(300, 10f, 0.7f)]
    [InlineData(200, 2f, 0.7f)]
    [InlineData(50, 100f, 0.7f)]
    [InlineData(40, 3f, 0f)]
    public void The_cells_hold_everyone_within_reach_of_a_point_once_and_in_the_list_order(int count, float spread, float reach)
    {
        var stage = new CoreStage(_ => { });
        var random = new Random(count);
        var agents = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            GameObject o = stage.Scene.CreateObject("A" + i);
            // Some stand on cell borders and on each other, where an off-by-one in a cell would show.
            float x = i % 7 == 0 ? MathF.Round(random.NextSingle() * 2f * spread - spread) : random.NextSingle() * 2f * spread - spread;
            float z = i % 11 == 0 ? -x : random.NextSingle() * 2f * spread - spread;
            o.Transform.Position = new Vector3(x, 0f, z);
            agents.Add(o.AddComponent<NavAgent>());
        }
        NavCellTable table = Build(agents, reach);
        // The same list serves every query, so the counts below match only if Gather replaces what
        // the previous query left in it.
        var ids = new List<int>();
        for (int q = 0; q < 200; q++)
        {
            // The first queries stand on the agents themselves, where each must at least find
            // itself at distance zero; once the agents run out, random points take over.
            Vector3 at = q < count ? agents[q].Transform.Position : new Vector3(random.NextSingle() * 2f * spread - spread, 0f, random.NextSingle() * 2f * spread - spread);
            table.Gather(at, reach, ids);
            List<NavAgent> near = ids.ConvertAll(i => agents[i]);
            var expected = new List<NavAgent>();
            foreach (NavAgent a in agents)
            {
                Vector3 p = a.Transform.Position;
                float dx = p.X - at.X, dz = p.Z - at.Z;
                // Squares are compared to spare the root, and someone exactly at reach still
                // counts as within it.
                if (reach <= 0f || dx * dx + dz * dz <= reach * reach) expected.Add(a);
            }
            // The two counts together rule out an agent answered twice, for instance from two
            // neighbouring cells; the sets then show that the right ones were found.
            Assert.Equal(expected.Count, near.Count);
            Assert.Equal(expected.Count, near.Distinct().Count());
            Assert.Equal(expected.ToHashSet(), near.ToHashSet());
            // Within a cell the list's order holds, so a frame's answers are the same every run.
            for (int i = 1; i < near.Count; i++)
                if (SameCell(near[i - 1], near[i], reach)) Assert.True(agents.IndexOf(near[i - 1]) < agents.IndexOf(near[i]));
        }
    }

    [Theory]
    // characters, spread, reach, most kept
    [InlineData(300, 2f, 0.9f, 8)]
    [InlineData(120, 0.5f, 0.9f, 8)]
    [InlineData(60, 0.2f, 0f, 8)]
    [InlineData(40, 3f, 0.9f, 1)]
    public void A_packed_crowd_answers_only_the_nearest_in_the_order_found(int count, float spread, float reach, int most)
    {
        var stage = new CoreStage(_ => { });
        var random = new Random(count + most);
        var agents = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            GameObject o = stage.Scene.CreateObject("A" + i);
            // Every fifth on a grid point, so distances tie.
            float x = random.NextSingle() * 2f * spread - spread, z = random.NextSingle() * 2f * spread - spread;
            // Rounds to quarters, so 0.3 becomes 0.25. Quarters are exact in binary, which lets
            // distances tie exactly and not just nearly.
            if (i % 5 == 0) (x, z) = (MathF.Round(x * 4f) / 4f, MathF.Round(z * 4f) / 4f);
            o.Transform.Position = new Vector3(x, 0f, z);
            agents.Add(o.AddComponent<NavAgent>());
        }
        NavCellTable table = Build(agents, reach);
        var allIds = new List<int>();
        var nearIds = new List<int>();
        for (int q = 0; q < 100; q++)
        {
            // A whole-number X on the line Z = 0 keeps the ties exact: seen from the origin,
            // agents at (0.25, 0) and (-0.25, 0) are equally far.
            var at = new Vector3(MathF.Round(random.NextSingle() * 2f * spread - spread), 0f, 0f);
            table.Gather(at, reach, allIds);
            // The same question with a cap; the uncapped answer above serves as the reference for
            // who is in reach and in which order.
            table.Gather(at, reach, nearIds, most);
            List<NavAgent> all = allIds.ConvertAll(i => agents[i]), near = nearIds.ConvertAll(i => agents[i]);
            Assert.Equal(Math.Min(most, all.Count), near.Count);
            // A subsequence of the full answer: the order found holds.
            int from = 0;
            foreach (NavAgent a in near)
            {
                // The search resumes behind the last match, so a wrong order or a repeat gives -1.
                // With A, B, C in full and C, A kept, C is found at 2 and A is then sought from 3
                // on, in vain.
                int at2 = all.IndexOf(a, from);
                Assert.True(at2 >= 0, "an answer out of order, or not within reach");
                from = at2 + 1;
            }
            // Nobody left out is nearer than anybody kept, and of those as far as the farthest kept the first found stay.
            float farthestKept = near.Count == 0 ? 0f : near.Max(a => Flat(a, at));
            foreach (NavAgent a in all.Except(near)) Assert.True(Flat(a, at) >= farthestKept);
            // When a tie at the cut-off distance leaves some out, those kept must all come earlier
            // in the full answer than the first one left out.
            NavAgent? firstTieLeft = all.Except(near).FirstOrDefault(a => Flat(a, at) == farthestKept);
            if (firstTieLeft != null)
                Assert.All(near.Where(a => Flat(a, at) == farthestKept), a => Assert.True(all.IndexOf(a) < all.IndexOf(firstTieLeft)));
        }
    }

    [Fact]
    public void One_joining_after_the_build_is_answered_after_the_cells_when_within_reach()
    {
        var table = new NavCellTable();
        table.Begin(1f);
        table.Add(0, 0f, 0f);
        table.Add(1, 5f, 5f);
        table.End();
        table.Join(2, 0.5f, 0f);
        table.Join(3, 4f, 0f);
        var near = new List<int>();
        table.Gather(Vector3.Zero, 1f, near);
        // Ids 1 and 3 lie beyond the reach of 1. Id 2 joined at distance 0.5 and follows id 0,
        // which came from the cells.
        Assert.Equal([0, 2], near);
        // A new build forgets those who joined the last one.
        table.Begin(1f);
        table.Add(0, 0f, 0f);
        table.End();
        table.Gather(Vector3.Zero, 1f, near);
        // Id 2 would still be within reach, so its absence shows that Begin dropped it.
        Assert.Equal([0], near);
    }

    /// <summary>
    /// The reach doubles as the cell size, and ids are positions in the list, so the list must keep
    /// its order for as long as answers are mapped back through it.
    /// </summary>
    private static NavCellTable Build(List<NavAgent> agents, float reach)
    {
        var table = new NavCellTable();
        table.Begin(reach);
        for (int i = 0; i < agents.Count; i++)
        {
            Vector3 p = agents[i].Transform.Position;
            table.Add(i, p.X, p.Z);
        }
        table.End();
        return table;
    }

    /// <summary>
    /// The squared distance on the ground, with height ignored: good for comparing with other
    /// results of this method, not as a length.
    /// </summary>
    private static float Flat(NavAgent a, Vector3 at)
    {
        Vector3 p = a.Transform.Position;
        return (p.X - at.X) * (p.X - at.X) + (p.Z - at.Z) * (p.Z - at.Z);
    }

    /// <summary>
    /// Works out the cells independently of the table. Floor, unlike a cast to int, keeps -0.1 and
    /// 0.1 in different cells. Without a positive size there is nothing to divide by, and everyone
    /// shares one cell.
    /// </summary>
    private static bool SameCell(NavAgent a, NavAgent b, float cell)
    {
        if (cell <= 0f) return true;
        Vector3 p = a.Transform.Position, q = b.Transform.Position;
        return MathF.Floor(p.X / cell) == MathF.Floor(q.X / cell) && MathF.Floor(p.Z / cell) == MathF.Floor(q.Z / cell);
    }
}
