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
        if (posText != null) posText.text = Place(pos);
        if (isPlayer) playerPos?.SetActive(true);
        if (nameText != null) nameText.text = name;
        if (scoreText != null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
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
