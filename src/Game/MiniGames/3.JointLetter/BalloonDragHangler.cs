/*
 * Turns presses, drags and releases on a balloon into lines between partners. OnPointerDown marks
 * the drag as running and puts both ends of the current line on the start; OnDrag moves the far
 * end and joins as soon as the pointer is over the partner, while OnPointerUp judges whatever lies
 * under the release. Partners are recognised by equal alphaindex, not by text, since an uppercase
 * and a lowercase letter must match. The drag state is static and shared by the balloons, and the
 * line comes from JointLetterController, which moves on to the next one after each join.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>One balloon of connect the pairs: a press starts a line, a drag or a release over the partner joins them.</summary>
public sealed class BalloonDragHangler : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string NameMark = "BalloonButton";
    public const float LineDepth = 5f;

    public Text? txt_letter;
    public ParticleEmitter? ps_balloonblast;
    public Image? img_completedBalloon;
    public int alphaindex;
    /// <summary>
    /// Set on both ends by Join and cleared by the controller on each deal; a connected balloon
    /// can't start a new line.
    /// </summary>
    public bool isConnected;

    public static bool isdraging;
    public static string currentLetter = "";
    public static GameObject? currentBalloon;

    public void OnPointerDown(PointerEventData eventData)
    {
        var under = eventData.pointerEnter;
        string name = under?.Name ?? "";
        Log.Info("eventData.pointerEnter.name" + name);
        if (under == null || !name.Contains(NameMark) || isConnected) return;
        // One drag at a time: a second finger would take over the line of the first.
        if (isdraging) return;
        var controller = JointLetterController.Instance;
        if (controller != null) Sound?.PlayLetter(controller.currentLetterType, alphaindex);
        isdraging = true;
        currentBalloon = under;
        currentLetter = under.GetComponentInChildren<Text>()?.text ?? "";
        Log.Info("Gameobject =>" + under.Name + " ||Letter" + currentLetter);
        var line = JointLetterController.GetCurrentLine;
        if (line == null) return;
        var start = (eventData.pointerPressRaycast.gameObject ?? under).transform.position;
        line.positionCount = 2;
        line.SetPosition(0, start);
        // Both points start at the same place, so the line has no length until the first drag
        // moves point 1.
        line.SetPosition(1, start);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Join clears the flag, so further drag events after a join leave the finished line alone.
        if (!isdraging) return;
        var line = JointLetterController.GetCurrentLine;
        var camera = Camera.main;
        if (line != null && camera != null && line.positionCount >= 2)
        {
            var p = camera.ScreenToWorldPoint(new Vector3(eventData.position, 0f));
            // Takes only X and Y from the pointer; the depth is fixed at LineDepth.
            line.SetPosition(1, new Vector3(p.X, p.Y, LineDepth));
        }
        var over = eventData.pointerCurrentRaycast.gameObject;
        if (over == null || !over.Name.Contains(NameMark) || ReferenceEquals(over, currentBalloon)) return;
        var target = over.GetComponent<BalloonDragHangler>();
        Log.Info(over.Name + "=>" + (target?.txt_letter?.text ?? ""));
        // A wrong balloon passed on the way costs nothing here; only a release over it counts as a
        // mistake.
        if (target != null && target.alphaindex == alphaindex) Join(target);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // After a join made during the drag the flag is already down, so the release neither joins
        // a second time nor clears the line.
        if (!isdraging) return;
        isdraging = false;
        var over = eventData.pointerCurrentRaycast.gameObject;
        // Letting go over empty space or over the starting balloon just removes the line, without
        // the sounds of a wrong answer.
        if (over == null || !over.Name.Contains(NameMark) || ReferenceEquals(over, currentBalloon))
        {
            Log.Info(" Not Equal Even not Drop Object");
            ClearLine();
            return;
        }
        var target = over.GetComponent<BalloonDragHangler>();
        Log.Info(over.Name + "=>" + (target?.txt_letter?.text ?? ""));
        if (target != null && target.alphaindex == alphaindex)
        {
            Log.Info("Equal");
            Join(target);
            return;
        }
        Sound?.PlayNegativeSound();
        Sound?.PlayStarWrong();
        CharacterController.Instance?.PlayCheerAnimation(false);
        Log.Info(" Not Equal");
        ClearLine();
    }

    private void Join(BalloonDragHangler target)
    {
        isConnected = true;
        target.isConnected = true;
        isdraging = false;
        var line = JointLetterController.GetCurrentLine;
        // Snaps the end to the partner's position. This must come before the count is raised,
        // because GetCurrentLine picks its line by that count: raised from 0 to 1, it would return
        // the second line.
        if (line != null && line.positionCount >= 2) line.SetPosition(1, target.transform.position);
        // Goes through the property, whose setter also runs OnCorrectJoint and, on the last pair,
        // the finish.
        JointLetterController.CompletedJointCount = JointLetterController.CompletedJoints + 1;
        AnimateBalloonOnConnect();
        target.AnimateBalloonOnConnect();
    }

    private static void ClearLine()
    {
        var line = JointLetterController.GetCurrentLine;
        if (line != null) line.positionCount = 0;
    }

    public void AnimateBalloonOnConnect()
    {
        ps_balloonblast?.Play();
        if (GetComponent<Button>() is { } button) button.interactable = false;
        if (img_completedBalloon != null) FadeImage(img_completedBalloon, 1f, 0.5f);
    }

    public void ResetBalloon()
    {
        if (GetComponent<Button>() is { } button) button.interactable = true;
        if (img_completedBalloon != null) FadeImage(img_completedBalloon, 0f, 0.2f);
    }

    public void SetTileLetter(string letter) { if (txt_letter != null) txt_letter.text = letter; }
    public string GetTileLetter() => txt_letter?.text.Trim() ?? "";
    public void SetTileFont(Font? font) { if (txt_letter != null && font != null) txt_letter.font = font; }

    private static SoundController? Sound => SoundController.Instance;

    private static void FadeImage(Image image, float alpha, float duration)
        => Tweens.ToAlpha(() => image.color, c => image.color = c, alpha, duration).SetTarget(image);
}
