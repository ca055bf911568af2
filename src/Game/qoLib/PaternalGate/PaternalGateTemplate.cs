/*
 * Builds the object tree that OverlayCopy copies whenever the parental gate needs a visible copy.
 * Register hands Build to the template registry under the path PaternalGate loads, and Build
 * assembles canvas, card, labels and buttons in code. Each part the gate fills or wires is stored
 * in the PaternalGateRef on the root, which is how PaternalGate reaches it. Question, answers and
 * validation message start empty because PaternalGate writes them on each showing.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>Builds the parental gate's template: a card over a dimmed screen with the question and three big answers.</summary>
internal static class PaternalGateTemplate
{
    public const int SortingOrder = 900;

#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this when the module is first used, so the path is known before game code
    /// here can ask for the template; no explicit call is needed.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Templates.Register(PaternalGate.TemplatePath, Build);

    private static GameObject Build()
    {
        var canvas = UiFactory.CreateCanvas(PaternalGate.CopyName, SortingOrder);
        var root = canvas.gameObject;
        UiFactory.CreateBlocker("Backdrop", root.transform, new Color(0.1f, 0.08f, 0.2f, 0.6f));
        // The holder has to sit on the root: OverlayCopy.Holder looks there, and without it the
        // gate logs an error and does not open.
        var gate = root.AddComponent<PaternalGateRef>();

        var card = UiFactory.CreatePanel("Card", root.transform, UiPalette.Paper);
        card.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1100, 760));

        var title = UiFactory.CreateLabel("Title", card.transform, "", 56, UiPalette.Ink, bold: true);
        // Anchored to both top corners, so the width is relative to the card: 1100 - 300 leaves
        // 800, a margin of 150 on each side.
        title.rectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(-300, 130));
        // Two lines and a smaller size when the question is long; the margins keep it clear of the close button.
        title.horizontalOverflow = HorizontalWrapMode.Wrap;
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 32;
        title.resizeTextMaxSize = 56;
        title.gameObject.AddComponent<LocalizedLabel>().key = "PaternalGate.Title";

        gate.txt_Question = UiFactory.CreateLabel("Question", card.transform, "", 110, UiPalette.Purple, bold: true);
        gate.txt_Question.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -175), new Vector2(800, 150));

        var row = UiFactory.Rect("Answers", card.transform);
        row.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(900, 180));
        // The group only positions the buttons. With control and expansion off they keep their own
        // 240 width, and 3 * 240 plus two gaps of 60 is 840, which fits the row's 900.
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 60;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var colours = new[] { UiPalette.Blue, UiPalette.Green, UiPalette.Orange };
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            buttons[i] = UiFactory.CreateButton("Btn_Ans_" + (char)('A' + i), row, "", colours[i], new Vector2(240, 170));
            var label = buttons[i].GetComponentInChildren<Text>(true)!;
            label.resizeTextMaxSize = 90;
            label.fontSize = 90;
            // The index ties label to button: slot 0 belongs to A, 1 to B, 2 to C. PaternalGate
            // reads the pressed answer from the label by that index, so a different order would
            // judge the wrong number.
            gate.txt_Ans[i] = label;
        }
        (gate.Btn_Ans_A, gate.Btn_Ans_B, gate.Btn_Ans_C) = (buttons[0], buttons[1], buttons[2]);

        gate.txt_ValidationMsg = UiFactory.CreateLabel("ValidationMsg", card.transform, "", 44, UiPalette.Pink, bold: true);
        gate.txt_ValidationMsg.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(900, 80));

        gate.Btn_Close = UiFactory.CreateIconButton("Btn_Close", card.transform, UiSprites.Cross, UiPalette.Pink, new Vector2(110, 110));
        ((RectTransform)gate.Btn_Close.transform).Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(110, 110));
        ((RectTransform)gate.Btn_Close.transform).pivot = new Vector2(1, 1);

        gate.as_SFX = root.AddComponent<AudioSource>();
        gate.as_SFX.clip = SharedContent.Current.Loader.LoadClip("audio/effects/button.wav");
        return root;
    }
}
