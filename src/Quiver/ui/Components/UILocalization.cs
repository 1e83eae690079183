/*
 * On enable, compares the current game language with the one this label last showed and looks the
 * text up by textHead only when they differ, so a language switch reaches the label at its next
 * enable.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Sets the label's text from a text key whenever it is enabled in a language other than the one shown.</summary>
[TemplateComponent]
public sealed class UILocalization : Component
{
    public TextManager.LANGUAGE defaultLanguage = TextManager.LANGUAGE.EN;
    public bool defaultLanguageNeedReload;
    public string? textHead;
    public bool firstTime = true;
    public TextManager.LANGUAGE nowShowLanguage;
    public bool hasReload;

    protected override void OnEnable()
    {
        // Until the first lookup the label is taken to hold defaultLanguage text already.
        if (firstTime)
        {
            firstTime = false;
            nowShowLanguage = defaultLanguage;
        }
        if (string.IsNullOrEmpty(textHead)) return;
        var lang = GameSetting.instance.GetCurLanguage();
        if (lang != nowShowLanguage)
        {
            nowShowLanguage = lang;
            SetText();
        }
        else if (defaultLanguageNeedReload && !hasReload)
        {
            // Same language: looks the text up once if asked to, unless a language change already
            // did.
            SetText();
        }
    }

    private void SetText()
    {
        hasReload = true;
        var label = GetComponent<UILabel>();
        if (label is not null) label.text = TextManager.Instance.GetText(textHead);
    }
}
