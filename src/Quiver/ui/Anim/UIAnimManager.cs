/*
 * Starts label and bar animations by attaching a controller component to the widget's own game
 * object and initializing it; the controller carries the animation from there. Changes that need
 * no controller are written straight to the widget. For bars and delayed texts, bMultiply adds a
 * further controller beside those present instead of going through AddAloneComponent.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Rolling label numbers, animated bars and delayed label texts; each does nothing for a missing label or bar.</summary>
public static class UIAnimManager
{
    public static void AddUILabelTextAnim(UILabel? label, int nFromNum, int nToNum, float fAnimTime, string? sPrefix, string? sSuffix)
    {
        if (!EngineObject.Exists(label)) return;
        if (nFromNum == nToNum)
        {
            // A count still running would overwrite this text in its next Update, so it is removed
            // before the text is set.
            var running = label!.GetComponent<UILabelAnimController>();
            if (running is not null) EngineObject.DestroyImmediate(running);
            label.text = (sPrefix ?? "") + UINumberText.Format(nFromNum) + (sSuffix ?? "");
            return;
        }
        label!.gameObject.AddAloneComponent<UILabelAnimController>().Initialize(label, nFromNum, nToNum, fAnimTime, sPrefix, sSuffix);
    }

    /// <summary>Counts from the number the label shows now (0 for none; beyond 32 bits clamped).</summary>
    public static void AddUILabelTextAnimFromCurrent(UILabel? label, int nToNum, float fAnimTime, string? sPrefix, string? sSuffix)
    {
        if (!EngineObject.Exists(label)) return;
        string text = label!.text;
        // An empty label counts from 0, so with nToNum 0 both ends match and the text is written
        // without a count.
        int from = string.IsNullOrEmpty(text) ? 0 : UINumberText.FloorToInt(GetNumber(text));
        AddUILabelTextAnim(label, from, nToNum, fAnimTime, sPrefix, sSuffix);
    }

    public static decimal GetNumber(string? str) => UINumberText.GetNumber(str);

    public static void AddUIProgressBarAnim(UIProgressBar? pbar, float nFromValue, float nToValue, float fAnimTime, float fDelay, bool bMultiply)
    {
        if (!EngineObject.Exists(pbar)) return;
        // Equal ends are not enough to skip the controller: with a delay, it still has to be
        // timed.
        if (nFromValue == nToValue && fDelay == 0f)
        {
            pbar!.value = nFromValue;
            return;
        }
        var go = pbar!.gameObject;
        var c = bMultiply ? go.AddComponent<UIPBAnimController>() : go.AddAloneComponent<UIPBAnimController>();
        c.Initialize(pbar, nFromValue, nToValue, fAnimTime, fDelay);
    }

    public static void AddUITextTimer(UILabel? label, string? str, float fDelay, bool bMultiply)
    {
        if (!EngineObject.Exists(label)) return;
        // Only a delay of exactly 0 writes at once; a null text empties the label.
        if (fDelay == 0f)
        {
            label!.text = str ?? "";
            return;
        }
        var go = label!.gameObject;
        var c = bMultiply ? go.AddComponent<UISetTextTimer>() : go.AddAloneComponent<UISetTextTimer>();
        c.Initialize(label, str, fDelay);
    }
}
