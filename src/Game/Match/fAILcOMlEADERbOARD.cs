using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Match;

/// <summary>One row of the climb board: place, name and score, with a marker on the player's own row.</summary>
public sealed class fAILcOMlEADERbOARD : Behaviour
{
    public SceneObject? playerPos;
    public Text? posText;
    public Text? nameText;
    public Text? scoreText;

    public void setPlayerProfile(int pos, bool isPlayer, int score, string name)
    {
        playerPos?.SetActive(false);
        if (posText != null)
        {
            // The board shows in play: a place past the third and the score are written into the labels' characters.
            if (pos is >= 0 and <= 2) posText.text = Place(pos);
            else posText.SetText(Place(stackalloc char[MaxLength], pos));
        }
        if (isPlayer) playerPos?.SetActive(true);
        if (nameText != null) nameText.text = name;
        if (scoreText != null)
        {
            Span<char> digits = stackalloc char[MaxLength];
            score.TryFormat(digits, out int n, provider: CultureInfo.InvariantCulture);
            scoreText.SetText(digits[..n]);
        }
    }

    // An int and "TH".
    private const int MaxLength = 13;

    /// <summary>Room in the place and score labels for what <see cref="setPlayerProfile"/> writes, made at load.</summary>
    public void ReserveChars()
    {
        posText?.ReserveChars(MaxLength);
        scoreText?.ReserveChars(MaxLength);
    }

    /// <summary><see cref="Place(int)"/> written into <paramref name="into"/>.</summary>
    public static ReadOnlySpan<char> Place(Span<char> into, int pos)
    {
        if (pos is >= 0 and <= 2)
        {
            Place(pos).CopyTo(into);
            return into[..3];
        }
        (pos + 1).TryFormat(into, out int n, provider: CultureInfo.InvariantCulture);
        into[n++] = 'T';
        into[n++] = 'H';
        return into[..n];
    }

    /// <summary>The 0-based place as the board writes it: 1ST, 2ND, 3RD, then 4TH, 11TH, 21TH alike.</summary>
    public static string Place(int pos) => pos switch
    {
        0 => "1ST",
        1 => "2ND",
        2 => "3RD",
        _ => (pos + 1).ToString(CultureInfo.InvariantCulture) + "TH",
    };
}
