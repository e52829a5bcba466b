/*
 * Starts one game process for each lobby scene, four at once, and judges it by its exit code, its
 * log and its screenshot. A batch is started together, then waited for in turn, so it is finished
 * before the next begins.
 */
namespace Sinkhole.Desktop.Tests;

/// <summary>The lobby's screens and popups drawn in the real window, each opened by its development scene.</summary>
[Collection(DesktopCollection.Name)]
public sealed class LobbyWindowTests(VirtualDisplay display)
{
    private static readonly string[] s_scenes =
    {
        "Menu Holes", "Menu Shop", "Menu PowerUps", "Menu Daily", "Menu Settings", "Menu Refill", "Menu Hearts", "Menu Modes",
    };

    [Fact]
    public void EveryLobbyScreenAndPopup_DrawsWithoutError_AndIsNotBlank()
    {
        var data = DesktopRunner.NewDataDir();
        // A few at a time: each is a whole game process.
        foreach (var batch in s_scenes.Chunk(4))
        {
            // ToList starts the whole batch now; left lazy, Select would start each game only when
            // the loop below reached it.
            var games = batch.Select(scene =>
            {
                var shot = Path.Combine(data, scene.Replace(' ', '_') + ".png");
                var game = DesktopRunner.Start(display, ["--scene", scene, "--size", "1280x720", "--frames", "150", "--screenshot", shot, "--data-dir", Path.Combine(data, scene.Replace(' ', '_'))]);
                return (scene, shot, game);
            }).ToList();
            foreach (var (scene, shot, game) in games)
            {
                using (game)
                {
                    var run = game.Wait(120);
                    Assert.True(run.exitCode == 0, scene + ":\n" + run.output);
                    Assert.DoesNotContain("[Error]", run.output);
                    // At 1280x720 a colour counts from about 1,843 pixels, so stray specks do not
                    // pass for a picture.
                    Assert.True(Png.Read(shot).ProminentColours(0.002) >= 3, scene + " is nearly blank.");
                }
            }
        }
    }
}
