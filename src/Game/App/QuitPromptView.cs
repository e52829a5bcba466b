/*
 * Assembles the lobby's quit control and its hidden confirmation question from UiKit pieces and
 * connects both to one QuitPrompt. Build creates the objects first, then adds the QuitPrompt that
 * holds the question panel, and only then attaches the button listeners, since they point at that
 * component's methods. Pressing the control leads to Show; the two buttons made by Choice lead to
 * Stay and Quit.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>The look of the lobby's quit control and of the question it asks.</summary>
public static class QuitPromptView
{
    private static readonly Color s_dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color s_card = new(0.12f, 0.14f, 0.22f);
    private static readonly Color s_gold = new(1f, 0.8f, 0.25f);
    private static readonly Color s_red = new(0.85f, 0.3f, 0.3f);
    private static readonly Color s_grey = new(0.35f, 0.4f, 0.5f);

    /// <summary>
    /// The quit control at <paramref name="position"/> from the top-right corner of <paramref name="screen"/>, and
    /// the question ("QuitPanel") over the whole of <paramref name="canvas"/>, hidden.
    /// </summary>
    public static QuitPrompt Build(Transform screen, Transform canvas, Vector2? position = null)
    {
        var control = UiKit.Panel("QuitButton", screen, new Vector2(1f, 1f), new Vector2(170f, 80f), new Color(0.05f, 0.06f, 0.11f, 0.85f), position ?? new Vector2(-105f, -60f), 40);
        UiKit.Label("Label", control.transform, new Vector2(0.5f, 0.5f), new Vector2(170f, 80f), "Quit", 40, Color.white);

        var panel = UiKit.Stretch("QuitPanel", canvas);
        panel.AddComponent<Image>(i => i.color = s_dim);
        var card = UiKit.Panel("Card", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(900f, 440f), s_card);
        card.raycastTarget = false;
        UiKit.Label("Title", card.transform, new Vector2(0.5f, 1f), new Vector2(860f, 100f), "Quit Sinkhole?", 64, s_gold, true, new Vector2(0f, -90f));
        UiKit.Label("Hint", card.transform, new Vector2(0.5f, 0.5f), new Vector2(860f, 70f), "Your progress is saved.", 40, new Color(0.8f, 0.84f, 0.92f), false, new Vector2(0f, 20f));
        var stay = Choice("StayButton", card.transform, "Stay", s_grey, new Vector2(-200f, 80f));
        var quit = Choice("QuitConfirmButton", card.transform, "Quit", s_red, new Vector2(200f, 80f));

        // The prompt sits on the control, outside the panel it switches, so hiding the question
        // does not deactivate the component that has to show it again.
        var prompt = control.sceneObject.AddComponent<QuitPrompt>(p => p.dialog = panel);
        control.sceneObject.AddComponent<Button>(b => b.targetGraphic = control).onClick.AddListener(prompt.Show);
        stay.onClick.AddListener(prompt.Stay);
        quit.onClick.AddListener(prompt.Quit);
        // Back handling is tied to Stay rather than Quit, so backing out of the question does not
        // end the game.
        panel.AddComponent<BackPanel>(b => b.backButton = stay);
        panel.SetActive(false);
        return prompt;
    }

    /// <summary>
    /// Both faces share one anchor and a width of 320, so offsets of -200 and 200 leave a gap of 80
    /// between them.
    /// </summary>
    private static Button Choice(string name, Transform card, string label, Color color, Vector2 position)
    {
        var face = UiKit.Panel(name, card, new Vector2(0.5f, 0f), new Vector2(320f, 110f), color, position, 36);
        UiKit.Label("Label", face.transform, new Vector2(0.5f, 0.5f), new Vector2(320f, 110f), label, 52, Color.white);
        return face.sceneObject.AddComponent<Button>(b => b.targetGraphic = face);
    }
}
