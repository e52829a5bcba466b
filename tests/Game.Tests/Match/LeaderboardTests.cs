/*
 * Tests the ranking of holes and the two boards that show it, the live one on the HUD and the
 * final one at the end of a match. Standings builds a roster of holes with given sizes, LiveBoard
 * and FinalBoard build rows bound to its Leaderboard, and the tests then change sizes, scores or
 * the match state and compare texts. Points follow from size, while the swallowed score only
 * breaks ties. The live board needs host time to catch up, so tests step or run the host before
 * reading it.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Match;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

[Collection(GameCollection.Name)]
public sealed class LeaderboardTests
{
    /// <summary>Holes of the given sizes and names in one roster (the first is the player's), grown and settled.</summary>
    private sealed class Standings : IDisposable
    {
        public readonly ArenaKit kit = new(floor: false);
        public readonly List<Player> holes = new();
        public readonly Leaderboard ranking;

        public Standings(params (string name, float size)[] holes)
        {
            // The roster order matters beyond the player's place at index 0: it is the last
            // tie-break in the ranking.
            for (int i = 0; i < holes.Length; i++)
                this.holes.Add(kit.Hole(new Vector3(i * 20f, 0f, 0f), isPlayer: i == 0, name: holes[i].name));
            kit.BuildMatch(this.holes.ToArray());
            ranking = new SceneObject("Ranking").AddComponent<Leaderboard>();
            kit.Run(1f); // names given and the opening grow done
            // Names and sizes are set after the run because the naming and the opening growth
            // would overwrite values given earlier.
            for (int i = 0; i < holes.Length; i++)
            {
                this.holes[i].SetPlayerName(holes[i].name);
                Resize(this.holes[i], holes[i].size);
            }
        }

        public static void Resize(Player p, float size) => p.transform.localScale = new Vector3(size, size, size);

        public void Dispose() => kit.Dispose();
    }

    /// <summary>
    /// The size is reduced by 2 and multiplied by 1000, so 1.8 gives -200: points may be negative.
    /// For 2.0004 the result is 0.4, which is cut to 0, yet 3.1 must not lose a point to float
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(2f, 0)]
    [InlineData(1.8f, -200)]
    [InlineData(2.5f, 500)]
    [InlineData(3.1f, 1100)] // held by a float as 3.0999999: still 1100, not 1099
    [InlineData(17f, 15000)]
    [InlineData(2.0004f, 0)]
    public void Points_AreAThousandPerUnitOfSizeAboveTwo_Truncated(float size, int points)
        => Assert.Equal(points, Leaderboard.Points(size));

    /// <summary>
    /// The suffix depends on the whole number, not on its last digit: 1, 2 and 3 have their own,
    /// while 21 and 22 take "th" like 11.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(21, "21th")]
    [InlineData(22, "22th")]
    public void PositionStrings_ReadAsTheRankingWritesThem(int rank, string text)
        => Assert.Equal(text, Leaderboard.GetPositionString(rank));

    /// <summary>
    /// Sizes stand in roster order with the player first, names in the expected ranking. In the
    /// second table 10 belongs to Rival 4, then come You at 4.6, Rival 2 at 3.8, Rival 3 at 2.5 and
    /// Rival 1 at 2. The last table ranks a hole with negative points.
    /// </summary>
    public static TheoryData<float[], string[]> SizeTables => new()
    {
        { new[] { 2f, 2.5f, 3.1f }, new[] { "Rival 2", "Rival 1", "You" } },
        { new[] { 4.6f, 2f, 3.8f, 2.5f, 10f }, new[] { "Rival 4", "You", "Rival 2", "Rival 3", "Rival 1" } },
        { new[] { 2f, 1.8f }, new[] { "You", "Rival 1" } },
    };

    [Theory]
    [MemberData(nameof(SizeTables))]
    public void Rankings_PutTheLargestHoleFirst_LiveAndFinal(float[] sizes, string[] order)
    {
        using var s = new Standings(sizes.Select((size, i) => (i == 0 ? "You" : "Rival " + i, size)).ToArray());
        Assert.Equal(order, s.ranking.GetCharactersList().Select(p => p.playerName));

        // Eight rows exceed the longest table of five, so the loop also checks that rows without a
        // hole are hidden.
        var (live, liveRows) = LiveBoard(s.ranking, rows: 8);
        s.kit.host.Step();
        var ranked = s.ranking.GetCharactersList();
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(i < sizes.Length, liveRows[i].sceneObject.activeSelf);
            if (i >= sizes.Length) continue;
            string expected = Leaderboard.GetPositionString(i + 1) + " - " + ranked[i].playerName + " - " + Leaderboard.Points(ranked[i]) + "pts";
            Assert.Equal(expected, liveRows[i].leaderboardText!.text);
            // The player finds their own line by its colour.
            Assert.Equal(ranked[i].isPlayer ? live.playerColor : live.rivalColor, liveRows[i].leaderboardText!.color);
        }

        var (_, finalRows) = FinalBoard(s.ranking, rows: 8);
        s.kit.host.Step();
        for (int i = 0; i < sizes.Length; i++)
        {
            Assert.Equal(Leaderboard.GetPositionString(i + 1), finalRows[i].posText!.text);
            Assert.Equal(ranked[i].playerName, finalRows[i].nameText!.text);
            Assert.Equal(Leaderboard.Points(ranked[i]) + "pts", finalRows[i].pointsText!.text);
            Assert.Equal(i == 0, finalRows[i].firstObj!.activeSelf);
            // The last marker belongs to the lowest-ranked hole, not to the last row of the board:
            // with three holes it shows on row 2 of the eight.
            Assert.Equal(i == sizes.Length - 1, finalRows[i].lastObj!.activeSelf);
        }
        Assert.All(finalRows.Skip(sizes.Length), r => Assert.False(r.sceneObject.activeSelf));
    }

    [Fact]
    public void EqualSizes_RankByWhatTheHolesSwallowed_ThenByRoster_SoTheOrderHolds()
    {
        using var s = new Standings(("You", 2.5f), ("Alex", 2.5f), ("Jerry", 2.5f));
        // Sizes are equal, so the score of 10 lifts Jerry from last in the roster to first; You
        // and Alex stay tied and keep their roster order.
        s.holes[2].score = 10f;
        var first = s.ranking.GetCharactersList().Select(p => p.playerName).ToArray();
        Assert.Equal(new[] { "Jerry", "You", "Alex" }, first);
        // Asks again with nothing changed, since a tie that flipped between calls would make rows
        // swap places on the boards.
        for (int i = 0; i < 5; i++) Assert.Equal(first, s.ranking.GetCharactersList().Select(p => p.playerName));
    }

    [Fact]
    public void LiveRanking_FollowsAGrowingHole_WithinHalfASecond()
    {
        using var s = new Standings(("You", 2f), ("Alex", 2.5f));
        var (_, rows) = LiveBoard(s.ranking, rows: 4);
        // One step is enough for a new board to fill its rows; later changes may take up to half a
        // second to appear.
        s.kit.host.Step();
        Assert.Equal("1st - Alex - 500pts", rows[0].leaderboardText!.text);
        Assert.Equal("2nd - You - 0pts", rows[1].leaderboardText!.text);

        // At 3.1 the player has 1100 points against Alex's 500, so the two rows must swap.
        Standings.Resize(s.holes[0], 3.1f);
        s.kit.Run(0.55f);
        Assert.Equal("1st - You - 1100pts", rows[0].leaderboardText!.text);
        Assert.Equal("2nd - Alex - 500pts", rows[1].leaderboardText!.text);
    }

    [Fact]
    public void FinalRanking_RefreshesWhenThePlayersHoleIsSwallowed_NotARivals()
    {
        using var s = new Standings(("You", 3.1f), ("Alex", 2.5f));
        var (_, rows) = FinalBoard(s.ranking, rows: 3);
        s.kit.host.Step();
        Assert.Equal("You", rows[0].nameText!.text);

        // Alex now has 2600 points against the player's 1100, but the final board does not poll,
        // so its rows still show the old order.
        Standings.Resize(s.holes[1], 4.6f);
        s.holes[1].GetEaten(); // a rival: no refresh
        Assert.Equal("You", rows[0].nameText!.text);
        // The event is raised with true, for the player's hole. No host step follows, so the board
        // has to refresh within this call.
        Player.RaiseGotEaten(true);
        Assert.Equal("Alex", rows[0].nameText!.text);
        Assert.Equal("2600pts", rows[0].pointsText!.text);
    }

    [Fact]
    public void AfterTheWhistle_TheOrderHolds_OnTheHudAndTheEndBoardAlike_UntilARevive()
    {
        using var s = new Standings(("You", 2.5f), ("Alex", 2.5f));
        s.holes[0].score = 5f; // ahead on the tie
        var (_, live) = LiveBoard(s.ranking, rows: 2);
        s.kit.host.Step();
        var director = GameplayManager.instance!;
        director.isFail = true; // the match is lost
        // This step lets the ranking see that the match is over before the scores change below;
        // the order it holds from here is You, then Alex.
        s.kit.host.Step();

        // A prop still falling lands in Alex's hole after the whistle: the tie would now go to Alex.
        s.holes[1].score = 50f;
        // Built after the late score of 50, so this board proves that the held order is handed
        // out, not a fresh sort.
        var (_, final) = FinalBoard(s.ranking, rows: 2);
        s.kit.Run(1f);
        Assert.Equal("1st - You - 500pts", live[0].leaderboardText!.text);
        Assert.Equal("You", final[0].nameText!.text);
        Assert.Equal(new[] { "You", "Alex" }, s.ranking.GetCharactersList().Select(p => p.playerName));

        director.isFail = false; // revived: the match goes on, and its ranking with it
        // Long enough for the live board's half-second refresh. Both holes still have 500 points,
        // and Alex's score of 50 now beats the player's 5.
        s.kit.Run(0.6f);
        Assert.Equal("1st - Alex - 500pts", live[0].leaderboardText!.text);
    }

    /// <summary>
    /// Builds a live board with the given number of rows, each holding one text line. The rows are
    /// made before the board is added, because it is given only their parent and has to find them
    /// there.
    /// </summary>
    private static (LeaderboardUI, LeaderboardElement[]) LiveBoard(Leaderboard ranking, int rows)
    {
        var canvas = UiBuild.Canvas("LiveCanvas").transform;
        var parent = UiKit.Rect("Rows", canvas, default, new Vector2(300, 300));
        var elements = Enumerable.Range(0, rows).Select(i =>
        {
            var row = UiKit.Rect("Row " + i, parent.transform, default, new Vector2(300, 30));
            var text = UiKit.Label("Line", row.transform, default, new Vector2(300, 30), "", 20, Color.white);
            return row.AddComponent<LeaderboardElement>(e => e.leaderboardText = text);
        }).ToArray();
        var board = canvas.sceneObject.AddComponent<LeaderboardUI>(l =>
        {
            l.leaderboard = ranking;
            l.leaderboardElementsParent = parent.transform;
        });
        return (board, elements);
    }

    /// <summary>
    /// Builds a final board the same way, but with separate position, name and points labels and
    /// two marker objects in each row.
    /// </summary>
    private static (FinalLeaderboardUI, LeaderboardElement[]) FinalBoard(Leaderboard ranking, int rows)
    {
        var canvas = UiBuild.Canvas("FinalCanvas").transform;
        var parent = UiKit.Rect("Rows", canvas, default, new Vector2(300, 300));
        var elements = Enumerable.Range(0, rows).Select(i =>
        {
            var row = UiKit.Rect("Row " + i, parent.transform, default, new Vector2(300, 30));
            Text Label(string name) => UiKit.Label(name, row.transform, default, new Vector2(100, 30), "", 20, Color.white);
            var first = UiKit.Rect("First", row.transform, default, new Vector2(5, 5));
            var last = UiKit.Rect("Last", row.transform, default, new Vector2(5, 5));
            // Both markers start hidden, so one found active in a test was switched on by the
            // board.
            first.SetActive(false);
            last.SetActive(false);
            var (pos, name, points) = (Label("Pos"), Label("Name"), Label("Points"));
            return row.AddComponent<LeaderboardElement>(e =>
            {
                e.posText = pos;
                e.nameText = name;
                e.pointsText = points;
                e.firstObj = first;
                e.lastObj = last;
            });
        }).ToArray();
        var board = canvas.sceneObject.AddComponent<FinalLeaderboardUI>(l =>
        {
            l.leaderboard = ranking;
            l.leaderboardElementsParent = parent.transform;
        });
        return (board, elements);
    }

    // The objectives' icons are drawn by the host a moment after the level loads: the win's ranking takes them as
    // the buttons show them then, not the placeholder the buttons held when they were set up.
    [Fact]
    public void FinalRankingOfAWin_ShowsTheGroupsIcons_DrawnAfterTheObjectivesWereSetUp()
    {
        using var kit = new DirectorKit().Started();
        kit.host.RunFor(1f);
        // The groups' sprite names serve twice: to register the icons, and as the set the
        // ranking's icons must come from.
        var groups = LevelBehaviour.instance!.eatableObjectsParent.Select(g => g.itemSprite).ToHashSet();
        var sprites = kit.host.world.GetSystem<Engine.UI.SpriteRegistry>();
        // Stands in for the host's late drawing: the icons come into the registry a second after
        // the level started, and the steps below let the buttons pick them up before the ranking
        // opens.
        foreach (var name in groups) sprites.RegisterSolid(name, 4, 4, Engine.Runtime.Color.white);
        kit.host.Step(2);

        Assert.True(GameManager_Old.instance!.ShowFinalLeaderboard());
        kit.host.Step();
        var rows = GameManager_Old.instance.finalLeaderboard!.leaderboardElements.Where(r => r.sceneObject.activeSelf).ToList();
        // Needed because the check on the next line would pass on an empty list.
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.Contains(r.countryImage!.sprite!.name, groups));
    }
}
