/*
 * Checks the fail screen's board, where the player's row sinks to the bottom and then climbs back
 * to its place. The private Board builds six rows, and setlPlayerVal fills them with names, places
 * and scores and starts the animation, which the host's frames carry on. Order turns row positions
 * back into a list of places, so the tests can compare the movement step by step. Later tests run
 * the board inside a real match through DirectorKit and measure that showing it again, or losing a
 * match, allocates no memory.
 */
using System.Numerics;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Match;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

[Collection(GameCollection.Name)]
public sealed class ClimbBoardTests
{
    /// <summary>
    /// Used both to lay the rows out and to read their places in Order, so the two always agree.
    /// </summary>
    private const float RowHeight = 50f;

    /// <summary>
    /// A board without a match around it: the player's place and score are passed in directly, and
    /// the host is disposed with it.
    /// </summary>
    private sealed class Board : IDisposable
    {
        public readonly HeadlessHost host = new(seed: 5, frameTime: 1f / 60f);
        public readonly FailComBoardManager board;
        public readonly fAILcOMlEADERbOARD[] rows;
        public readonly List<float> climbSounds = new();

        public Board(int playerPos, int playerScore = 100)
        {
            var canvas = UiBuild.Canvas("Canvas").transform;
            var parent = UiKit.Rect("Board", canvas, new Vector2(0.5f, 0.5f), new Vector2(400, 300));
            rows = Enumerable.Range(0, 6).Select(i =>
            {
                var row = UiKit.Rect("Row " + i, parent.transform, new Vector2(0.5f, 1f), new Vector2(400, RowHeight), new Vector2(0f, -i * RowHeight));
                Text Label(string name) => UiKit.Label(name, row.transform, default, new Vector2(100, 30), "", 20, Color.white);
                var mark = UiKit.Rect("You", row.transform, default, new Vector2(5, 5));
                var (pos, name, score) = (Label("Pos"), Label("Name"), Label("Score"));
                return row.AddComponent<fAILcOMlEADERbOARD>(r =>
                {
                    r.playerPos = mark;
                    r.posText = pos;
                    r.nameText = name;
                    r.scoreText = score;
                });
            }).ToArray();
            var sound = new SceneObject("Climb").AddComponent<AudioSource>(a =>
            {
                a.clip = SoundLibrary.Get("climb");
                a.playOnAwake = false;
            });
            board = parent.AddComponent<FailComBoardManager>(b =>
            {
                b.lead = rows;
                b.playerPos = playerPos;
                b.playerScore = playerScore;
                b.climbAudio = sound;
            });
            host.Step();
        }

        /// <summary>Which row stands at each of the six places, top first.</summary>
        public int[] Order() => Enumerable.Range(0, 6)
            .Select(place => Array.FindIndex(rows, r => MathF.Abs(((RectTransform)r.transform).anchoredPosition.Y + place * RowHeight) < 0.5f))
            .ToArray();

        /// <summary>
        /// Parsing with the invariant culture also requires the label to be a plain number, since a
        /// thousands separator would throw.
        /// </summary>
        public int Score(int row) => int.Parse(rows[row].scoreText!.text, System.Globalization.CultureInfo.InvariantCulture);

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Positions count from zero, so 0 reads as 1ST. Only the first three places have endings of
    /// their own: 20 gives 21TH, not 21ST.
    /// </summary>
    [Theory]
    [InlineData(0, "1ST")]
    [InlineData(1, "2ND")]
    [InlineData(2, "3RD")]
    [InlineData(3, "4TH")]
    [InlineData(6, "7TH")]
    [InlineData(10, "11TH")]
    [InlineData(20, "21TH")]
    public void Places_ReadAsTheBoardWritesThem(int pos, string text) => Assert.Equal(text, fAILcOMlEADERbOARD.Place(pos));

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void Rivals_NeverShareAName_OnOneBoard_ShownAgainAndAgain(int playerPos)
    {
        using var b = new Board(playerPos);
        // Names are drawn at random, so forty showings give a repeated name many chances to turn
        // up.
        for (int showing = 0; showing < 40; showing++)
        {
            b.board.setlPlayerVal();
            var rivals = b.rows.Select(r => r.nameText!.text).Where(n => n != "YOU").ToList();
            Assert.Equal(5, rivals.Count);
            Assert.Equal(rivals.Count, rivals.Distinct().Count());
            Assert.All(rivals, n => Assert.Contains(n, FailComBoardManager.RivalNames));
        }
    }

    [Fact]
    public void PlayerThird_RivalsAboveAndBelow_SinksInThreeFrames_ThenClimbsThreeStepsWithASoundEach()
    {
        using var b = new Board(playerPos: 2);
        b.board.setlPlayerVal();

        Assert.Equal("YOU", b.rows[2].nameText!.text);
        Assert.Equal("3RD", b.rows[2].posText!.text);
        Assert.True(b.rows[2].playerPos!.activeSelf);
        Assert.Equal(100, b.Score(2));
        // Rivals above the player score at least 350 and those below at most 95, so the player's
        // 100 always falls between them.
        foreach (int r in new[] { 0, 1 }) Assert.InRange(b.Score(r), 350, 899);
        foreach (int r in new[] { 3, 4, 5 }) Assert.InRange(b.Score(r), 91, 95);
        // The board reads in order: scores fall from the top row to the bottom one.
        Assert.Equal(Enumerable.Range(0, 6).Select(b.Score).OrderByDescending(x => x), Enumerable.Range(0, 6).Select(b.Score));
        Assert.All(new[] { 0, 1, 3, 4, 5 }, r =>
        {
            Assert.Contains(b.rows[r].nameText!.text, FailComBoardManager.RivalNames);
            Assert.False(b.rows[r].playerPos!.activeSelf);
        });

        // Sink: one place a frame, down to the bottom.
        Assert.Equal(new[] { 0, 1, 3, 2, 4, 5 }, b.Order());
        b.host.Step();
        Assert.Equal(new[] { 0, 1, 3, 4, 2, 5 }, b.Order());
        b.host.Step();
        Assert.Equal(new[] { 0, 1, 3, 4, 5, 2 }, b.Order());

        // It waits three seconds at the bottom.
        b.host.RunFor(2.9f);
        Assert.Equal(new[] { 0, 1, 3, 4, 5, 2 }, b.Order());
        // Climb: three steps 0.3 s apart, the sound at the end of each move.
        var source = b.board.climbAudio!;
        var sounds = new List<float>();
        float from = b.host.clock.time;
        for (int frame = 0; frame < 120; frame++)
        {
            b.host.Step();
            if (!source.isPlaying) continue;
            sounds.Add(b.host.clock.time - from);
            // Stopping the source makes isPlaying false again, so each sound is recorded once and
            // the next one is noticed.
            source.Stop();
        }
        // From the sixth place up to the third is three places, hence three sounds.
        Assert.Equal(3, sounds.Count);
        Assert.InRange(sounds[0], 0.1f, 0.5f);
        Assert.InRange(sounds[1] - sounds[0], 0.25f, 0.35f);
        Assert.InRange(sounds[2] - sounds[1], 0.25f, 0.35f);
        Assert.False(b.board.isAnimating);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, b.Order());
    }

    [Fact]
    public void PlayerTenth_FiveRivalsInFallingBands_TheLastRowIsTheTenth_AndNothingMoves()
    {
        using var b = new Board(playerPos: 9, playerScore: 100);
        b.board.setlPlayerVal();

        // Row k: s + random(lo, hi) with lo = s + 8000 − 500k, hi = lo + 500 (row 0: up to s + 9000).
        for (int k = 0; k < 5; k++)
        {
            // For row 0 this gives 8,200 to 9,199, for row 1 7,700 to 8,199 and for row 4 6,200 to
            // 6,699. The bands do not overlap, so the scores fall from row to row whatever is
            // drawn.
            int lo = 100 + (100 + 8000 - 500 * k);
            int hi = k == 0 ? 100 + 100 + 9000 : lo + 500;
            Assert.InRange(b.Score(k), lo, hi - 1);
        }
        Assert.Equal("10TH", b.rows[5].posText!.text);
        Assert.Equal("YOU", b.rows[5].nameText!.text);
        Assert.Equal(100, b.Score(5));
        // Four seconds outlast the three-second wait, so a climb begun by mistake would be seen.
        b.host.RunFor(4f);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, b.Order());
        Assert.False(b.board.climbAudio!.isPlaying);
    }

    [Fact]
    public void ShownAgain_TheBoardStartsFromItsOwnOrder()
    {
        using var b = new Board(playerPos: 0);
        b.board.setlPlayerVal();
        // Together with the step inside the call, the player's row has now sunk four places;
        // without a reset the second run would carry on from there.
        b.host.Step(3);
        b.board.setlPlayerVal();
        Assert.Equal(new[] { 1, 0, 2, 3, 4, 5 }, b.Order()); // first sink step of the new run
    }

    [Fact]
    public void FailBoard_PutsThePlayerAtItsPlaceInTheMatch_AndClimbsThere()
    {
        using var kit = new DirectorKit().Started();
        var rival = Sinkhole.Game.Arena.PlayersManager.instance!.players.First(p => !p.isPlayer);
        // Growing the rival twice puts it ahead of the player, which makes the player second,
        // position 1 counted from zero.
        rival.reviveScaleUpPlayer();
        rival.reviveScaleUpPlayer();
        kit.host.RunFor(1.2f); // the grow plays out
        kit.RunClockOut();
        kit.Click(DirectorKit.TimeOutOffer + "/NoThanksButton");
        kit.host.Step();
        var board = kit.host.world.Find(DirectorKit.Canvas + "/TimeOutPanel/Card/Board/ClimbBoard")!.GetComponent<FailComBoardManager>()!;
        Assert.Equal(1, board.playerPos);
        Assert.Equal(100 + Sinkhole.Game.Match.Leaderboard.Points(kit.record), board.playerScore);
        Assert.Equal("YOU", board.lead[1].nameText!.text);
        Assert.Equal("2ND", board.lead[1].posText!.text);
        Assert.True(board.isAnimating);
        // From second place the climb is four steps of 0.3 s after the three-second wait, about
        // 4.2 s in all.
        Assert.True(kit.host.RunUntil(() => !board.isAnimating, 6f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void ShownAgain_FillingAndClimbing_AllocatesNothing(int playerPos)
    {
        using var b = new Board(playerPos, playerScore: 12345);
        b.board.PrepareAtLoad();
        // A complete first showing takes the one-time allocations, so the count below covers only
        // a repeat.
        b.board.setlPlayerVal();
        b.host.RunFor(6f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        b.board.setlPlayerVal();
        // The longest case, a player in first place, needs about 4.5 s: three of waiting and five
        // steps of 0.3 s.
        b.host.RunFor(6f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.False(b.board.isAnimating);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, b.Order());
        // The board has six rows, so a player in tenth place is written in the last one: Min(9, 5)
        // is 5.
        int youRow = Math.Min(playerPos, 5);
        Assert.Equal("YOU", b.rows[youRow].nameText!.text);
        Assert.Equal(fAILcOMlEADERbOARD.Place(playerPos), b.rows[youRow].posText!.text);
        Assert.Equal(12345, b.Score(youRow));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALossInAMatch_TheOfferRunningOutAndTheBoardClimbing_AllocatesNothing(bool swallowed)
    {
        // The first loss of the process meets the run's first uses (static set-up, first callbacks); a match's
        // loss is measured after one, as in a session of play.
        Lose(swallowed, false);
        Assert.Equal(0, Lose(swallowed, true));
    }

    /// <summary>The bytes a loss allocates, from the player's hole going down to the board's row in place.</summary>
    private static long Lose(bool swallowed, bool mark)
    {
        using var kit = new DirectorKit().Started();
        kit.host.RunFor(1f);
        var boards = EngineObject.FindObjectsOfType<FailComBoardManager>(includeInactive: true);
        var hud = kit.hud;
        // The waits are made before counting: only the game's bytes count.
        Func<bool> climbing = () => boards.Exists(b => b.isAnimating);
        Func<bool> still = () => !climbing();
        Func<bool> offered = () => hud.failPanel!.activeSelf || hud.failPanel1!.activeSelf;

        // Marked for the allocation watch, which names what the count saw (see the benchmark's "allocations").
        if (mark) SteadyPlayEvents.Log.Begin(swallowed ? 1 : 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Both ways of losing lead to the same offer: the player's hole is eaten, or the match
        // clock is set close to its end.
        if (swallowed)
        {
            kit.record.GetEaten();
            kit.hole.onPLayerDeath();
        }
        else kit.clock.timer = 1;
        bool shown = kit.host.RunUntil(offered, 3f);
        // The offer's ring runs out on its own: the fail board shows and its row climbs.
        bool climbed = kit.host.RunUntil(climbing, 12f);
        bool ended = kit.host.RunUntil(still, 6f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (mark) SteadyPlayEvents.Log.End();

        // Asserted after the count so that the check adds no bytes. It also keeps a zero from
        // passing when the loss never played through to the end.
        Assert.True(shown && climbed && ended);
        return bytes;
    }
}
