using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Match;

/// <summary>One row of a ranking: a single line on the live board, or rank, picture, name and points on the final one.</summary>
public sealed class LeaderboardElement : Behaviour
{
    /// <summary>The rows among a parent's children, in child order, each hidden until a board fills it.</summary>
    public static LeaderboardElement[] HiddenRowsUnder(Transform? parent)
    {
        var rows = RowsUnder(parent);
        foreach (var row in rows) row.sceneObject.SetActive(false);
        return rows;
    }

    /// <summary>The parent's rows are, in child order, exactly these.</summary>
    public static bool AreRowsUnder(Transform? parent, LeaderboardElement[] rows)
    {
        int at = 0;
        // By index: the children as a read-only list would box an enumerator.
        int n = parent != null ? parent.childCount : 0;
        for (int i = 0; i < n; i++)
        {
            var row = parent!.GetChild(i).GetComponent<LeaderboardElement>();
            if (row == null) continue;
            if (at == rows.Length || rows[at] != row) return false;
            at++;
        }
        return at == rows.Length;
    }

    /// <summary>The rows among a parent's children, in child order, left as they are.</summary>
    public static LeaderboardElement[] RowsUnder(Transform? parent)
    {
        var rows = new List<LeaderboardElement>();
        if (parent != null)
            foreach (var child in parent.children)
            {
                var row = child.GetComponent<LeaderboardElement>();
                if (row != null) rows.Add(row);
            }
        return rows.ToArray();
    }

    public Text? leaderboardText;
    public Text? pointsText;
    public Text? nameText;
    public Text? posText;
    public SceneObject? firstObj;
    public SceneObject? lastObj;
    public Image? countryImage;

    public void setPros(string _pos, int _points, string _name, Sprite? charImage, bool isLast, bool isFirst)
    {
        if (pointsText != null)
        {
            // The final ranking shows in play: the points are written into the label's characters.
            Span<char> points = stackalloc char[MaxPointsLength];
            _points.TryFormat(points, out int n, provider: CultureInfo.InvariantCulture);
            "pts".CopyTo(points[n..]);
            pointsText.SetText(points[..(n + 3)]);
        }
        if (nameText != null) nameText.text = _name;
        if (countryImage != null && charImage != null) countryImage.sprite = charImage;
        // The top and bottom decorations are only ever switched on: a row that was once first keeps its crown.
        if (isFirst && firstObj != null) firstObj.SetActive(true);
        if (isLast && lastObj != null) lastObj.SetActive(true);
        if (posText != null) posText.text = _pos;
    }

    // An int and "pts".
    private const int MaxPointsLength = 14;

    /// <summary>Room in the points label for what <see cref="setPros"/> writes, made when the board is bound at load.</summary>
    public void ReserveChars() => pointsText?.ReserveChars(MaxPointsLength);

    public void SetText(string text)
    {
        if (leaderboardText != null) leaderboardText.text = text;
    }

    /// <summary>The row's line from characters: the label makes its string only when it is drawn.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (leaderboardText != null) leaderboardText.SetText(text);
    }

    public void SetColor(Color color)
    {
        if (leaderboardText != null) leaderboardText.color = color;
    }
}
