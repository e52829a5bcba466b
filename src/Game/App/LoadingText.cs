using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>
/// The line under the loading bar: shows its lines one after another, 3 s of game time apart, and keeps the
/// last one on show. It starts when it is created and never starts over.
/// </summary>
public sealed class LoadingText : Behaviour
{
    public Text? text;
    public List<string> loadingStrings = new() { "", "", "", "", "" };

    /// <summary>The pause between two lines; made once and reused.</summary>
    private readonly WaitInstruction wait = Wait.Seconds(3f);

    public int count;

    protected override void Awake()
    {
        Show(0);
        StartCoroutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            yield return wait;
            count++;
            if (count >= loadingStrings.Count) yield break;
            Show(count);
        }
    }

    private void Show(int index)
    {
        if (text != null && index < loadingStrings.Count) text.text = loadingStrings[index] ?? "";
    }
}
