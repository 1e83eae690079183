/*
 * Each Show builds a new widget tree from the given LeaderboardScreen, and Close destroys it,
 * called by the button or by the next Show. Between calls only mRoot is kept. Rows are copied into
 * labels once, so an open board does not follow later scores.
 */
using System.Globalization;
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The local leaderboard's board (or achievement) screen drawn over every screen, with a close button.</summary>
public sealed class LeaderboardOverlay : ILeaderboardView
{
    private const int MAX_ROWS = 6;
    private GameObject? mRoot;

    /// <summary>
    /// Null as well when something other than Close destroyed the object while mRoot still refers
    /// to it.
    /// </summary>
    public GameObject? root => mRoot is not null && EngineObject.Exists(mRoot) ? mRoot : null;

    public void Show(LeaderboardScreen screen)
    {
        Close();
        // Without a current loop nothing is built, and mRoot stays null after the Close above.
        if (EngineLoop.Current is null) return;
        var atlas = OverlayWidgets.Atlas();
        mRoot = OverlayWidgets.Root("Leaderboard");
        OverlayWidgets.Cover(mRoot, atlas, 0.6f);
        var frame = OverlayWidgets.Box(mRoot, "Frame", atlas, "panel_frame", Color.white, 680, 520, Vector2.Zero, 1).gameObject;
        string title = screen.achievements ? "Achievements" : "Leaderboard";
        // An all-time scope and a missing one both leave the title bare.
        if (screen.scope is { } scope) title += scope == LeaderboardTimeScope.Week ? " (this week)" : scope == LeaderboardTimeScope.Today ? " (today)" : "";
        OverlayWidgets.Label(frame, "Title", title, 44, new Color(0.36f, 0.2f, 0.08f, 1f), 600, new Vector2(0, 190), 2);
        var ink = new Color(0.28f, 0.16f, 0.07f, 1f);
        if (screen.rows.Count == 0)
            OverlayWidgets.Label(frame, "Empty", screen.achievements ? "No progress yet" : "No scores yet", 30, ink, 560, new Vector2(0, 40), 2);
        for (int i = 0; i < screen.rows.Count && i < MAX_ROWS; i++)
        {
            var row = screen.rows[i];
            // Rows step down by 52: the sixth sits at -150, while a seventh at -202 would land on
            // the Close button.
            float y = 110 - i * 52;
            var name = OverlayWidgets.Label(frame, "Name" + i, row.Key, 28, ink, 380, new Vector2(-90, y), 2);
            name.alignment = UILabel.Alignment.Left;
            var value = OverlayWidgets.Label(frame, "Value" + i, row.Value.ToString("0.##", CultureInfo.InvariantCulture), 28, ink, 160, new Vector2(200, y), 2);
            value.alignment = UILabel.Alignment.Right;
        }
        OverlayWidgets.Button(frame, "Close", atlas, "btn_orange", "Close", new Vector2(0, -200), 3, Close);
    }

    public void Close()
    {
        if (root is { } r) EngineObject.Destroy(r);
        mRoot = null;
    }
}
