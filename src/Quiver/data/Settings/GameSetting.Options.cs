using System.Text.Json;
using Quiver.Platform;

namespace Quiver;

public sealed partial class GameSetting
{
    /// <summary>
    /// Loads the options, or writes the first-run options when there are none. True on a first run, and
    /// also when a damaged options file had to be replaced by first-run options.
    /// </summary>
    public bool Init()
    {
        if (!Encrypt.IsCipherAvailable(out string problem)) SaveLog.Error(problem);
        Array.Clear(mHasRecord);
        try
        {
            for (var t = ESavingType.ePlayerData; t < ESavingType.eCount; t++)
                mHasRecord[(int)t] = File.Exists(FilePath(t));
        }
        catch (Exception e)
        {
            SaveLog.Error(e.Message);
        }

        if (mHasRecord[(int)ESavingType.eOptions])
        {
            string text = GetSavingData(ESavingType.eOptions);
            if (TryApplyOptions(text)) return false;
            if (text.Length > 0) KeepAside(ESavingType.eOptions, "the options record is not a JSON object");
        }
        FirstRunOptions();
        return true;
    }

    private void FirstRunOptions()
    {
        Account.mExeVersion = FrameLinks.EXE_VERSION;
        Account.mResVersion = FrameLinks.RES_VERSION;
        var o = option;
        o.enableMusic = true;
        o.enableSfx = true;
        SetInterfaceSoundVolume(1f);
        o.enableVibrate = false;
        o.enableAds = true;
        o.curLanguage = AutoMatchLanguage();
        SaveOption();
    }

    private bool TryApplyOptions(string text)
    {
        using JsonDocument? doc = RecordJson.ParseObject(text);
        if (doc is null) return false;
        JsonElement root = doc.RootElement;
        var o = option;
        Account.mExeVersion = RecordJson.Text(root, "exe") ?? FrameLinks.EXE_VERSION;
        Account.mResVersion = RecordJson.Text(root, "res") ?? FrameLinks.RES_VERSION;
        o.enableSfx = TruthValue(RecordJson.Text(root, "sound"));
        o.enableMusic = TruthValue(RecordJson.Text(root, "music"));
        SetInterfaceSoundVolume(o.enableSfx ? 1f : 0f);
        o.enableVibrate = TruthValue(RecordJson.Text(root, "vibrate"));
        o.enableAds = TruthValue(RecordJson.Text(root, "ads"));
        if (RecordJson.Text(root, "lan") is not null) o.curLanguage = AutoMatchLanguage();
        return true;
    }

    // "True" or "False", case and surrounding blanks ignored; a missing or unreadable value counts as on.
    private static bool TruthValue(string? text) => text is null || !bool.TryParse(text, out bool v) || v;

    private void SetInterfaceSoundVolume(float volume)
    {
        interfaceSoundVolume = volume;
        GameRoot.Current.Services.Navigation.SetInterfaceSoundVolume(volume); // the widget toolkit's button sounds
    }

    /// <summary>Chinese for a Chinese or Simplified Chinese system, English for every other language.</summary>
    public static TextManager.LANGUAGE AutoMatchLanguage() =>
        Application.systemLanguage is "Chinese" or "ChineseSimplified" ? TextManager.LANGUAGE.CN : TextManager.LANGUAGE.EN;

    /// <summary>Writes the options record. False when the file could not be written.</summary>
    public bool SaveOption()
    {
        var o = option;
        string text = RecordJson.Write(w =>
        {
            w.WriteString("exe", Account.mExeVersion);
            w.WriteString("res", Account.mResVersion);
            w.WriteString("sound", o.enableSfx ? "True" : "False");
            w.WriteString("music", o.enableMusic ? "True" : "False");
            w.WriteString("vibrate", o.enableVibrate ? "True" : "False");
            w.WriteString("ads", o.enableAds ? "True" : "False");
            w.WriteString("lan", ((int)o.curLanguage).ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        return SetSavingData(ESavingType.eOptions, text, true);
    }
}
