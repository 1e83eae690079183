using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Builds the service overlays' widgets in code: a root drawn above every screen, a cover that takes every
/// press, framed boxes, labels and buttons on the interface atlas (plain white boxes when it is missing).
/// </summary>
internal static class OverlayWidgets
{
    public const string ATLAS = "ui/Game";

    /// <summary>Draws above the screens' roots.</summary>
    public const int ROOT_ORDER = 1000;

    private static Texture2D? sWhite;

    public static UIAtlas? Atlas() => ResourceLibrary.instance.LoadAsset<UIAtlas>(ATLAS);

    /// <summary>A screen-space root above the others; with an event camera of its own when the scene has none.</summary>
    public static GameObject Root(string name)
    {
        var go = new GameObject(name);
        var root = go.AddComponent<UIRoot>();
        root.order = ROOT_ORDER;
        if (UICamera.list.Count == 0) UITools.AddChild<UICamera>(go, "Camera");
        return go;
    }

    /// <summary>A full-screen, see-through dark cover that stops presses from reaching anything below.</summary>
    public static UIWidget Cover(GameObject root, UIAtlas? atlas, float alpha)
    {
        var cover = Box(root, "Cover", atlas, "white", new Color(0.03f, 0.03f, 0.05f, alpha), UIRoot.DesignedWidth, UIRoot.DesignedHeight, Vector2.Zero, 0);
        cover.SetAnchor(root.transform, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f);
        cover.raycastTarget = true;
        UITools.MakeHitTarget(cover.gameObject);
        return cover;
    }

    public static UIWidget Box(GameObject parent, string name, UIAtlas? atlas, string sprite, Color color, int w, int h, Vector2 at, int depth)
    {
        UIWidget box;
        if (atlas is not null && atlas.GetSprite(sprite) is not null)
        {
            var s = UITools.AddChild<UISprite>(parent, name);
            s.atlas = atlas;
            s.spriteName = sprite;
            s.type = UISprite.Type.Sliced;
            box = s;
        }
        else
        {
            var t = UITools.AddChild<UITexture>(parent, name);
            t.texture = sWhite ??= White();
            box = t;
        }
        box.color = color;
        box.width = w;
        box.height = h;
        box.depth = depth;
        box.transform.localPosition = new Vector3(at.X, at.Y, 0f);
        return box;
    }

    /// <summary>A centred label; light text gets a shadow, dark ink none.</summary>
    public static UILabel Label(GameObject parent, string name, string text, int size, Color color, int w, Vector2 at, int depth)
    {
        var l = UITools.AddChild<UILabel>(parent, name);
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.width = w;
        l.height = size + 8;
        l.alignment = UILabel.Alignment.Center;
        l.overflowMethod = UILabel.Overflow.ShrinkContent;
        l.effectStyle = color.r + color.g + color.b > 1.5f ? UILabel.Effect.Shadow : UILabel.Effect.None;
        l.depth = depth;
        l.transform.localPosition = new Vector3(at.X, at.Y, 0f);
        return l;
    }

    public static UIButton Button(GameObject parent, string name, UIAtlas? atlas, string sprite, string caption, Vector2 at, int depth, Action onClick)
    {
        var box = Box(parent, name, atlas, sprite, Color.white, 220, 76, at, depth);
        Label(box.gameObject, "Label", caption, 30, Color.white, 200, Vector2.Zero, depth + 1);
        var button = box.gameObject.AddComponent<UIButton>();
        button.onClick.Add(onClick);
        return button;
    }

    private static Texture2D White()
    {
        var px = new byte[4 * 4 * 4];
        Array.Fill(px, (byte)255);
        return new Texture2D(4, 4, px);
    }
}
