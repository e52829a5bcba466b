using System.Numerics;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Content.Levels;

/// <summary>What makes a generated level playable; the generator refuses a level that fails any of these.</summary>
public static class LevelChecks
{
    /// <summary>
    /// Share of the level's points the player is assumed to get when checking that the groups can be
    /// cleared: the rivals eat the rest.
    /// </summary>
    public const float PlayerShare = 0.6f;

    public static List<string> Find(LevelLayout layout, EatItemProfile growth)
    {
        var problems = new List<string>();
        int groups = layout.groups.Count;
        if (groups < LevelRecipe.MinGroups || groups > LevelRecipe.MaxGroups)
            problems.Add($"has {groups} prop groups, expected {LevelRecipe.MinGroups}..{LevelRecipe.MaxGroups}");
        for (int g = 0; g < groups; g++)
        {
            var group = layout.groups[g];
            if (group.props.Count == 0) problems.Add($"group \"{group.kind.id}\" has no props");
            foreach (var i in group.props)
                if (layout.props[i].kind != group.kind || layout.props[i].group != g)
                    problems.Add($"group \"{group.kind.id}\" lists prop {i}, which is not one of its kind");
        }

        for (int i = 0; i < layout.props.Count; i++)
        {
            var p = layout.props[i];
            if (!p.footprint.Inside(layout.groundMin, layout.groundMax))
                problems.Add($"prop {i} ({p.kind.id}) at ({p.position.X:0.0}, {p.position.Z:0.0}) reaches off the ground");
        }

        var start = new Footprint(new Vector2(layout.startPosition.X, layout.startPosition.Z), new Vector2(layout.startClearance), 0f);
        if (!start.Inside(layout.groundMin, layout.groundMax)) problems.Add("the start is off the ground");
        foreach (var i in OverlappingStart(layout)) problems.Add($"prop {i} ({layout.props[i].kind.id}) stands on the start");
        foreach (var (a, b) in Overlaps(layout))
            problems.Add($"props {a} ({layout.props[a].kind.id}) and {b} ({layout.props[b].kind.id}) overlap");

        foreach (var kind in Uncleared(layout, growth, PlayerShare))
            problems.Add($"group \"{kind}\" cannot be cleared: a hole eating {PlayerShare:P0} of the level never grows large enough");
        return problems;
    }

    public static IEnumerable<int> OverlappingStart(LevelLayout layout)
    {
        var start = new Footprint(new Vector2(layout.startPosition.X, layout.startPosition.Z), new Vector2(layout.startClearance), 0f);
        for (int i = 0; i < layout.props.Count; i++)
            if (layout.props[i].footprint.Overlaps(start)) yield return i;
    }

    /// <summary>Pairs of props whose footprints overlap (moving props at their starting points included).</summary>
    public static List<(int a, int b)> Overlaps(LevelLayout layout)
    {
        var result = new List<(int, int)>();
        var fps = layout.props.Select(p => p.footprint).ToArray();
        var order = Enumerable.Range(0, fps.Length).OrderBy(i => fps[i].center.X - fps[i].boundsHalf.X).ToArray();
        // Sweep along x: only props whose x ranges meet are compared.
        for (int oi = 0; oi < order.Length; oi++)
        {
            int a = order[oi];
            float aMax = fps[a].center.X + fps[a].boundsHalf.X;
            for (int oj = oi + 1; oj < order.Length; oj++)
            {
                int b = order[oj];
                if (fps[b].center.X - fps[b].boundsHalf.X >= aMax) break;
                if (fps[a].Overlaps(fps[b])) result.Add((Math.Min(a, b), Math.Max(a, b)));
            }
        }
        return result;
    }

    /// <summary>
    /// The group kinds that a hole cannot reach: it starts at level 0, swallows every prop that fits
    /// (smallest first, earning <paramref name="share"/> of each prop's points), levels up as the growth
    /// table says (points beyond a full bar are lost) and stops when nothing more fits.
    /// </summary>
    public static List<string> Uncleared(LevelLayout layout, EatItemProfile growth, float share)
    {
        var d = growth.eatableDatas;
        int last = growth.lastLevelIndex;
        var byRadius = layout.props.OrderBy(p => p.kind.fitRadius).ToList();
        int level = 0;
        float bar = 0f;
        int next = 0;
        while (next < byRadius.Count)
        {
            float size = d[Math.Min(level, Math.Max(0, last - 1))].sizeData;
            if (!LevelRules.Fits(byRadius[next].kind, size)) break;
            bar += byRadius[next].kind.eatPoint * share;
            next++;
            if (level < last && bar >= d[level].levelsEat)
            {
                bar = 0f;
                level++;
            }
        }
        var eaten = new HashSet<PlacedProp>(byRadius.Take(next));
        return layout.groups.Where(g => g.props.Any(i => !eaten.Contains(layout.props[i]))).Select(g => g.kind.id).ToList();
    }
}
