using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>
/// The parental gate: a small sum or difference with three answer buttons keeps young children out of the
/// settings. A right answer closes it and runs the caller's action; a wrong one keeps the question.
/// </summary>
public sealed class PaternalGate : QX_Singleton<PaternalGate>
{
    public const string TemplatePath = "QXHUD/PaternalGate";
    public const string CopyName = "PaternalGate";
    public const string CorrectAnswerKey = "PaternalGate.correctanswer";
    public const string InvalidAnswerKey = "PaternalGate.Invalidanswer";

    /// <summary>The answer of the question shown last.</summary>
    public static int GeneratedAnswer;

    [NoCopy] public GameObject? ParentScreen;
    [NoCopy] public PaternalGateRef? paternalref;

    /// <summary>The gate's copy in the current scene, built from the template when missing.</summary>
    public GameObject? _parentscreen => OverlayCopy.Ensure(ref ParentScreen, TemplatePath, CopyName);

    // The component outlives scene changes; only its visible copy belongs to a scene.
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    public void ShowPaternalGate(Action? OnUnlockSuccess)
    {
        var screen = _parentscreen;
        paternalref = OverlayCopy.Holder<PaternalGateRef>(screen, TemplatePath);
        if (screen == null || paternalref == null) return;
        GenerateQuestion();
        screen.SetActive(true);
        if (paternalref.txt_ValidationMsg != null) paternalref.txt_ValidationMsg.text = "";
        SetupButtonListener(paternalref.Btn_Ans_A, 0, OnUnlockSuccess);
        SetupButtonListener(paternalref.Btn_Ans_B, 1, OnUnlockSuccess);
        SetupButtonListener(paternalref.Btn_Ans_C, 2, OnUnlockSuccess);
        if (paternalref.Btn_Close != null)
        {
            paternalref.Btn_Close.onClick.RemoveAllListeners();
            var gateRef = paternalref;
            paternalref.Btn_Close.onClick.AddListener(() =>
            {
                gateRef.PlayButtonSound();
                Close();
            });
        }
    }

    public void GenerateQuestion()
    {
        if (paternalref == null) return;
        int a = Rng.Range(1, 20);
        int b = Rng.Range(1, 10);
        string question;
        if (a < b) { question = b + "+" + a + " ?"; GeneratedAnswer = b + a; }
        else { question = a + "-" + b + " ?"; GeneratedAnswer = a - b; }
        if (paternalref.txt_Question != null) paternalref.txt_Question.text = question;

        var candidates = Generate_unique_Random(0, 35, 3);
        if (!candidates.Contains(GeneratedAnswer)) candidates[Rng.Range(0, 3)] = GeneratedAnswer;
        for (int i = 0; i < paternalref.txt_Ans.Length && i < candidates.Count; i++)
            if (paternalref.txt_Ans[i] != null) paternalref.txt_Ans[i]!.text = candidates[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary><paramref name="total"/> distinct integers from [start, end), in the order first drawn.</summary>
    public static List<int> Generate_unique_Random(int start, int end, int total)
    {
        // More values than the range holds would never finish drawing.
        if (total < 0 || total > end - start)
            throw new ArgumentOutOfRangeException(nameof(total), total, "the range [" + start + ", " + end + ") holds fewer distinct values");
        var seen = new HashSet<int>();
        var drawn = new List<int>(total);
        while (drawn.Count < total)
        {
            int n = Rng.Range(start, end);
            if (seen.Add(n)) drawn.Add(n);
        }
        return drawn;
    }

    public void SetupButtonListener(Button? button, int answerIndex, Action? OnUnlockSuccess)
    {
        if (button == null || paternalref == null) return;
        var gateRef = paternalref;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() =>
        {
            gateRef.PlayButtonSound();
            var label = answerIndex < gateRef.txt_Ans.Length ? gateRef.txt_Ans[answerIndex] : null;
            if (label == null || !int.TryParse(label.text.Trim(), System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out int number))
                return;
            if (number == GeneratedAnswer)
            {
                if (gateRef.txt_ValidationMsg != null) gateRef.txt_ValidationMsg.text = Localization.Current.GetText(CorrectAnswerKey);
                // A failing action must not leave the gate open over the screen it was meant to open.
                OverlayCopy.RunGuarded(OnUnlockSuccess, "parental gate action");
                Close();
            }
            else if (gateRef.txt_ValidationMsg != null)
                gateRef.txt_ValidationMsg.text = Localization.Current.GetText(InvalidAnswerKey);
        });
    }

    private void Close()
    {
        if (ParentScreen.Alive()) ParentScreen!.SetActive(false);
    }
}
