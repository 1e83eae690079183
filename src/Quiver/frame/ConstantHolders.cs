/*
 * Holds compile-time constants in three static classes without any behaviour: a team limit,
 * numeric ids and colour strings.
 */
namespace Quiver;

// Named constants kept for the shared id space; nothing in the game reads them.

public static class Property
{
    public const int MAX_TEAM_MEMBER = 0;
}

/// <summary>
/// The ids must stay distinct; they run in blocks by thousands, 1001 to 1008, 2001 to 2004 and
/// 3001.
/// </summary>
public static class Function
{
    public const int NormalChapter = 1001;
    public const int MainCity = 1002;
    public const int HeroList = 1003;
    public const int Lord = 1004;
    public const int Army = 1005;
    public const int Recruit = 1006;
    public const int PvP = 1007;
    public const int Uncharted = 1008;
    public const int Chat = 2001;
    public const int Mail = 2002;
    public const int Friend = 2003;
    public const int AreaConquer = 2004;
    public const int Talent = 3001;
}

/// <summary>
/// Each string is # and two hex digits each for red, green and blue, so Pink, #FFC0CB, is 255, 192,
/// 203.
/// </summary>
public static class ColorHex
{
    public const string LightPink = "#FFB6C1";
    public const string Pink = "#FFC0CB";
    public const string Crimson = "#DC143C";
    public const string LavenderBlush = "#FFF0F5";
    public const string PaleVioletRed = "#DB7093";
    public const string HotPink = "#FF69B4";
    public const string DeepPink = "#FF1493";
    public const string MediumVioletRed = "#C71585";
    public const string Orchid = "#DA70D6";
    public const string Thistle = "#D8BFD8";
    public const string Plum = "#DDA0DD";
    public const string Violet = "#EE82EE";
}
