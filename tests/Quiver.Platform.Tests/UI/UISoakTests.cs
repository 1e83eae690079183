/*
 * Builds one screen with a button, toggles, a slider, a text input and a scrolling grid, then runs
 * 3000 frames of random pointer input, window widths and widget changes over it. Log messages
 * above Info level are gathered through a replaced EngineLog.Sink, and the test passes only if
 * there are none.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.UI;

/// <summary>
/// Test classes of one xUnit collection don't run in parallel with each other, which matters here
/// because the test changes static state: the log sink, the keyboard and the screen width.
/// </summary>
[Collection(UICollection.Name)]
public sealed class UISoakTests
{
    /// <summary>Seeded random pointer input over a screen of every control, with widgets coming and going, logs no error.</summary>
    [Fact]
    public void RandomInputOverEveryControlRaisesNothing()
    {
        var errors = new List<string>();
        var old = EngineLog.Sink;
        // The lock allows for messages logged from more than one thread.
        EngineLog.Sink = (level, m) => { if (level != EngineLogLevel.Info) lock (errors) errors.Add(m); };
        try
        {
            using var f = new UIFixture();
            var root = f.Root.gameObject;
            // One seeded generator feeds the setup callbacks and the frame loop, so adding or
            // removing a single draw changes the rest of the run.
            var rng = new Random(42);
            UISprite Sprite(GameObject parent, float x, float y, int depth) =>
                f.Add<UISprite>(parent, "s", 120, 50, new Vector3(x, y, 0), depth);
            var b = Sprite(root, -400, 200, 1).gameObject.AddComponent<UIButton>();
            // About one click in three destroys the button from within its own click handler.
            b.onClick.Add(() => { if (rng.Next(3) == 0) EngineObject.Destroy(b.gameObject); });
            Sprite(root, -200, 200, 2).gameObject.AddComponent<UIToggle>().group = 1;
            Sprite(root, -200, 120, 2).gameObject.AddComponent<UIToggle>().group = 1;
            var slider = Sprite(root, 0, 200, 3);
            var sl = slider.gameObject.AddComponent<UISlider>();
            sl.foregroundWidget = slider;
            var input = Sprite(root, 200, 200, 4);
            input.gameObject.AddComponent<UIInput>().label = f.Add<UILabel>(input.gameObject, "l", 100, 30, Vector3.Zero, 5);
            UIInput.keyboard = new ScriptedKeyboard();
            var listGo = UITools.AddChild(root, "list");
            var panel = listGo.AddComponent<UIPanel>();
            panel.clipping = UIClipping.SoftClip;
            panel.baseClipRegion = new Vector4(0, -100, 400, 200);
            listGo.AddComponent<UIScrollView>();
            var grid = UITools.AddChild<UIGrid>(listGo, "grid");
            grid.maxPerLine = 2;
            grid.cellWidth = 200;
            for (int i = 0; i < 20; i++)
            {
                var item = Sprite(grid.gameObject, 0, 0, 0);
                item.gameObject.AddComponent<UIDragScrollView>();
                f.Add<UILabel>(item.gameObject, "n", 100, 30, Vector3.Zero, 1).text = "行 " + i;
            }
            var s = f.Input;
            for (int frame = 0; frame < 3000; frame++)
            {
                int at = f.Host.Frame + 1;
                // When the guard of case 4 or 5 fails, the switch falls to default and moves the
                // pointer. So a grid child is toggled about once in 200 frames and a sprite added
                // about once in 500.
                switch (rng.Next(10))
                {
                    case 0: s.At(at, i => i.Press()); break;
                    case 1: s.At(at, i => i.Release()); break;
                    case 2: s.At(at, i => i.Scroll(rng.Next(-2, 3))); break;
                    case 3: UICamera.processPointerEvents = rng.Next(4) != 0; break;
                    case 4 when rng.Next(20) == 0: grid.transform.GetChild(rng.Next(grid.transform.childCount)).gameObject.SetActive(rng.Next(2) == 0); grid.repositionNow = true; break;
                    case 5 when rng.Next(50) == 0: f.Add<UISprite>(grid.gameObject, "new", 120, 50, Vector3.Zero); break;
                    default:
                        // Reaches 50 pixels beyond a 1280 x 720 window on each side, so the
                        // pointer also leaves the screen.
                        var p = new Vector2(rng.Next(-50, 1330), rng.Next(-50, 770));
                        s.At(at, i => i.MoveTo(p));
                        break;
                }
                if (rng.Next(100) == 0) Screen.width = rng.Next(400, 2000);
                f.Host.Step();
            }
            Assert.True(f.UI.DrawCalls.Count > 0);
        }
        finally
        {
            // The fixture is disposed when the try block ends, before this runs, so messages
            // logged during disposal are still caught.
            EngineLog.Sink = old;
            UIInput.keyboard = null;
            Screen.width = 1280;
        }
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));
    }
}
