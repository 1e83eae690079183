/*
 * Turns the outline text of a "path" shape into contours, each an array of points that PolyShape
 * fills or strokes. Parse walks the text once with a single index, which the helpers move on by
 * ref, and keeps the pen position, the start of the open contour and the last control point
 * between commands. Points gather in one list until a new M, a Z or the end of the text flushes
 * it. Faults are thrown as RecipeException, and the caller puts the place in the recipe in front.
 */
using System.Globalization;
using System.Numerics;

namespace Quiver.Content.Atlas;

/// <summary>
/// Reads the outline commands of a "path" shape (M, L, H, V, C, S, Q, T, Z, lower case relative) into
/// polylines; curves are flattened into short segments.
/// </summary>
internal static class PathData
{
    public static List<Vector2[]> Parse(string d)
    {
        var contours = new List<Vector2[]>();
        var cur = new List<Vector2>();
        var pos = Vector2.Zero;
        var start = Vector2.Zero;
        // Read only after a curve of the same family, so a value left over from before a line or a
        // move does no harm.
        var lastCtrl = Vector2.Zero;
        char lastCmd = ' ';
        int i = 0;
        char cmd = ' ';

        void Flush(bool close)
        {
            // A lone point is dropped unless it was closed: "M5 5" yields no contour, "M5 5 Z"
            // yields one of a single point.
            if (cur.Count > 1 || (cur.Count == 1 && close)) contours.Add(cur.ToArray());
            cur = new List<Vector2>();
        }

        while (true)
        {
            SkipSeparators(d, ref i);
            if (i >= d.Length) break;
            if (char.IsLetter(d[i]))
            {
                // The letter stays in force until another comes, so "L1 2 3 4" draws two lines.
                cmd = d[i++];
            }
            else if (cmd == ' ')
            {
                throw new RecipeException($"path \"{Short(d)}\": expected a command letter at {i}");
            }
            bool rel = char.IsLower(cmd);
            // Taken before any point is read, so the control points and end of a relative curve
            // all count from where the curve starts.
            var origin = rel ? pos : Vector2.Zero;
            switch (char.ToUpperInvariant(cmd))
            {
                case 'M':
                    if (cur.Count > 0) Flush(false);
                    pos = origin + Point(d, ref i);
                    start = pos;
                    cur.Add(pos);
                    cmd = rel ? 'l' : 'L'; // further pairs are lines
                    break;
                case 'L':
                    pos = origin + Point(d, ref i);
                    cur.Add(pos);
                    break;
                case 'H':
                    pos = new Vector2((rel ? pos.X : 0) + Number(d, ref i), pos.Y);
                    cur.Add(pos);
                    break;
                case 'V':
                    pos = new Vector2(pos.X, (rel ? pos.Y : 0) + Number(d, ref i));
                    cur.Add(pos);
                    break;
                case 'C':
                case 'S':
                {
                    // S mirrors the previous second control point about the pen: pen (10, 0) and
                    // control (8, 3) give (12, -3). After anything but a C or S it is the pen
                    // itself.
                    Vector2 c1;
                    if (char.ToUpperInvariant(cmd) == 'C') c1 = origin + Point(d, ref i);
                    else c1 = "CcSs".Contains(lastCmd) ? 2 * pos - lastCtrl : pos;
                    var c2 = origin + Point(d, ref i);
                    var end = origin + Point(d, ref i);
                    EnsureStart(cur, pos);
                    Cubic(cur, pos, c1, c2, end);
                    lastCtrl = c2;
                    pos = end;
                    break;
                }
                case 'Q':
                case 'T':
                {
                    Vector2 c;
                    if (char.ToUpperInvariant(cmd) == 'Q') c = origin + Point(d, ref i);
                    else c = "QqTt".Contains(lastCmd) ? 2 * pos - lastCtrl : pos;
                    var end = origin + Point(d, ref i);
                    EnsureStart(cur, pos);
                    // A quadratic is an exact cubic with controls two thirds of the way to its
                    // own: (0,0), (3,3), (6,0) gives controls (2,2) and (4,2).
                    Cubic(cur, pos, pos + (c - pos) * (2f / 3f), end + (c - end) * (2f / 3f), end);
                    lastCtrl = c;
                    pos = end;
                    break;
                }
                case 'Z':
                    // Closing already joins the last point to the first, so a repeated start point
                    // would only add an empty segment.
                    if (cur.Count > 1 && Vector2.Distance(cur[^1], start) < 1e-4f) cur.RemoveAt(cur.Count - 1);
                    Flush(true);
                    pos = start;
                    break;
                default:
                    throw new RecipeException($"path \"{Short(d)}\": unknown command '{cmd}'");
            }
            lastCmd = cmd;
        }
        Flush(false);
        if (contours.Count == 0) throw new RecipeException($"path \"{Short(d)}\" draws nothing");
        return contours;
    }

    private static void EnsureStart(List<Vector2> cur, Vector2 pos)
    {
        // Cubic leaves out its first point, so a curve that opens a contour, such as one right
        // after Z, needs the pen added.
        if (cur.Count == 0) cur.Add(pos);
    }

    private static void Cubic(List<Vector2> cur, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        float len = Vector2.Distance(p0, p1) + Vector2.Distance(p1, p2) + Vector2.Distance(p2, p3);
        // About one segment per 1.5 units of control polygon: a length of 30 gives 20.
        int n = Math.Clamp((int)(len / 1.5f), 4, 48);
        for (int k = 1; k <= n; k++)
        {
            float t = k / (float)n, u = 1 - t;
            cur.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
        }
    }

    private static Vector2 Point(string d, ref int i)
    {
        float x = Number(d, ref i);
        float y = Number(d, ref i);
        return new Vector2(x, y);
    }

    /// <summary>
    /// Stops at a second dot or an inner sign, so "1.5.5" reads as 1.5 and .5, and "10-5" as 10 and
    /// -5.
    /// </summary>
    private static float Number(string d, ref int i)
    {
        SkipSeparators(d, ref i);
        int s = i;
        if (i < d.Length && (d[i] == '-' || d[i] == '+')) i++;
        bool dot = false;
        while (i < d.Length && (char.IsAsciiDigit(d[i]) || (d[i] == '.' && !dot)))
        {
            if (d[i] == '.') dot = true;
            i++;
        }
        if (i < d.Length && (d[i] == 'e' || d[i] == 'E'))
        {
            i++;
            if (i < d.Length && (d[i] == '-' || d[i] == '+')) i++;
            while (i < d.Length && char.IsAsciiDigit(d[i])) i++;
        }
        // An empty span, as at the end of the text, fails to parse and is reported here too.
        if (!float.TryParse(d.AsSpan(s, i - s), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new RecipeException($"path \"{Short(d)}\": expected a number at {s}");
        return v;
    }

    private static void SkipSeparators(string d, ref int i)
    {
        while (i < d.Length && (char.IsWhiteSpace(d[i]) || d[i] == ',')) i++;
    }

    private static string Short(string d) => d.Length <= 40 ? d : d[..40] + "...";
}
