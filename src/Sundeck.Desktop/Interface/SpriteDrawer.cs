/*
 * Paints a named sprite into a rectangle by layering Raylib primitives from back to front, sizing
 * almost everything as a fraction of the rectangle. Draw is the way in: it switches to the shape
 * shader once, then picks a painter by name or passes the name on to ProductSprites. The painters
 * rely on that switch, and only DrawGlyph leaves the shader for a moment to write text. The fonts
 * and the shader belong to UiDrawer, which passes them in and disposes them. Colours go through
 * Tint, so the image's colour and opacity reach every layer.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// The named sprites the game asks for, drawn from shapes so they stay sharp at any size. Sprites with their
/// own colours ("bill", "coin", "star", "hand", "lock", "stack") are tinted by the image colour (white shows them as
/// designed); the plain ones ("arrow", "ring", "person", "circle", "panel") take the image colour itself. The
/// products' pictures are <see cref="ProductSprites"/>.
/// </summary>
public sealed class SpriteDrawer(FontSet fonts, ShapeShader shapes)
{
    /// <summary>
    /// Draw does not read this list, so a sprite added to or removed from the switch has to be
    /// changed here by hand too. Names that only ProductSprites knows are not in it.
    /// </summary>
    public static readonly string[] Names = ["bill", "coin", "lock", "arrow", "hand", "ring", "star", "person", "circle", "panel", "stack"];

    /// <summary>
    /// Scratch points for StarFan, kept so that a star allocates nothing per frame: the centre, ten
    /// rim points, and the first rim point again to close the outline, 12 in all.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[12];

    /// <summary>Draws a sprite filling the rectangle; false if the name is not a known sprite.</summary>
    public bool Draw(string name, Vector2 min, Vector2 size, Engine.Color tint, float ringThickness)
    {
        // Does nothing if the shape shader is already on or a fill mask holds it. The shader stays
        // on after the return, so whoever draws text next must call Textured first.
        shapes.Shapes();
        switch (name)
        {
            case "bill": Bill(min, size, tint); return true;
            case "coin": Coin(min, size, tint); return true;
            case "lock": Lock(min, size, tint); return true;
            case "arrow": Arrow(min, size, tint); return true;
            case "hand": Hand(min, size, tint); return true;
            case "ring": Ring(min, size, tint, ringThickness); return true;
            case "star": Star(min, size, tint); return true;
            case "person": Person(min, size, tint); return true;
            case "stack": Stack(min, size, tint); return true;
            case "circle":
                // The ellipse takes a whole-number centre, so the fraction is cut off: a middle at
                // 10.5 is drawn at 10.
                Raylib.DrawEllipse((int)(min.X + size.X / 2), (int)(min.Y + size.Y / 2), size.X / 2, size.Y / 2, Tint(0xFFFFFFFF, tint));
                return true;
            case "panel":
                Raylib.DrawRectangleRounded(new Rectangle(min, size), 0.3f, 8, Tint(0xFFFFFFFF, tint));
                return true;
            // A false from here makes UiDrawer.DrawImage fall back to the image's plain shape.
            default: return ProductSprites.Draw(name, min, size, tint);
        }
    }

    /// <summary>
    /// Multiplies a colour packed as 0xRRGGBBAA by the tint, channel by channel. Clamping the tint
    /// to 0..1 keeps each product within a byte, and the cast drops the fraction: red 0x1F (31) at
    /// tint 0.5 gives 15.
    /// </summary>
    public static RColor Tint(uint rgba, Engine.Color tint) => new(
        (byte)(((rgba >> 24) & 0xFF) * Math.Clamp(tint.R, 0f, 1f)),
        (byte)(((rgba >> 16) & 0xFF) * Math.Clamp(tint.G, 0f, 1f)),
        (byte)(((rgba >> 8) & 0xFF) * Math.Clamp(tint.B, 0f, 1f)),
        (byte)((rgba & 0xFF) * Math.Clamp(tint.A, 0f, 1f)));

    /// <summary>
    /// Scales red, green and blue but leaves alpha alone, so an edge is as opaque as its fill.
    /// White at 0.72 becomes 183 in each channel.
    /// </summary>
    private static RColor Shade(Engine.Color c, float k) => Tint(0xFFFFFFFF, new Engine.Color(c.R * k, c.G * k, c.B * k, c.A));

    private void Bill(Vector2 min, Vector2 size, Engine.Color tint)
    {
        // Borders and circles follow the shorter side, so a long note keeps an even border. At
        // 100×60, s is 60, the inset 6, the inner panel 88×48, and the dots sit 13.2 in from the
        // left and right edges.
        float s = MathF.Min(size.X, size.Y);
        var outer = new Rectangle(min, size);
        Raylib.DrawRectangleRounded(outer, 0.25f, 6, Tint(0x1F8A45FF, tint));
        float inset = s * 0.1f;
        var inner = new Rectangle(min + new Vector2(inset), size - new Vector2(inset * 2));
        Raylib.DrawRectangleRounded(inner, 0.25f, 6, Tint(0x58CF7CFF, tint));
        Vector2 c = min + size / 2;
        Raylib.DrawCircleV(c, s * 0.3f, Tint(0x1F8A45FF, tint));
        Raylib.DrawCircleV(c, s * 0.22f, Tint(0x8BE6A5FF, tint));
        DrawGlyph("$", c, s * 0.36f, Tint(0x1F8A45FF, tint));
        float dot = s * 0.08f;
        Raylib.DrawCircleV(new Vector2(min.X + inset * 2.2f, c.Y), dot, Tint(0x1F8A45FF, tint));
        Raylib.DrawCircleV(new Vector2(min.X + size.X - inset * 2.2f, c.Y), dot, Tint(0x1F8A45FF, tint));
    }

    private void Coin(Vector2 min, Vector2 size, Engine.Color tint)
    {
        Vector2 c = min + size / 2;
        float r = MathF.Min(size.X, size.Y) / 2;
        Raylib.DrawCircleV(c, r, Tint(0xD98A12FF, tint));
        // The face is smaller than the rim and raised by 0.06 r, which leaves 0.04 r of rim
        // showing above and 0.16 r below, like a thick edge seen from slightly above.
        Raylib.DrawCircleV(c - new Vector2(0, r * 0.06f), r * 0.9f, Tint(0xFFC933FF, tint));
        Raylib.DrawRing(c - new Vector2(0, r * 0.06f), r * 0.62f, r * 0.72f, 0, 360, 24, Tint(0xF0A51FFF, tint));
        DrawGlyph("$", c - new Vector2(0, r * 0.06f), r * 0.9f, Tint(0xD98A12FF, tint));
    }

    private static void Lock(Vector2 min, Vector2 size, Engine.Color tint)
    {
        float w = size.X, h = size.Y;
        var body = new Rectangle(min.X + w * 0.12f, min.Y + h * 0.42f, w * 0.76f, h * 0.56f);
        Vector2 shackle = new(min.X + w / 2, min.Y + h * 0.44f);
        float outer = w * 0.3f, inner = w * 0.18f;
        // With y down, 180 to 360 degrees is the upper half of the ring. The two short legs carry
        // it down into the body, which is drawn afterwards to cover their ends.
        Raylib.DrawRing(shackle, inner, outer, 180, 360, 20, Tint(0x8C99A6FF, tint));
        Raylib.DrawRectangleRec(new Rectangle(shackle.X - outer, shackle.Y, outer - inner, h * 0.06f), Tint(0x8C99A6FF, tint));
        Raylib.DrawRectangleRec(new Rectangle(shackle.X + inner, shackle.Y, outer - inner, h * 0.06f), Tint(0x8C99A6FF, tint));
        Raylib.DrawRectangleRounded(body, 0.28f, 6, Tint(0xF2B33DFF, tint));
        Raylib.DrawRectangleRounded(new Rectangle(body.X, body.Y + body.Height * 0.72f, body.Width, body.Height * 0.28f), 0.5f, 6, Tint(0xD9962AFF, tint));
        Vector2 hole = new(min.X + w / 2, body.Y + body.Height * 0.42f);
        Raylib.DrawCircleV(hole, w * 0.085f, Tint(0x6B4A17FF, tint));
        Raylib.DrawRectangleRec(new Rectangle(hole.X - w * 0.035f, hole.Y, w * 0.07f, body.Height * 0.3f), Tint(0x6B4A17FF, tint));
    }

    /// <summary>A chunky arrow pointing down (turn the element to point elsewhere).</summary>
    private static void Arrow(Vector2 min, Vector2 size, Engine.Color tint)
    {
        float w = size.X, h = size.Y;
        float o = MathF.Min(w, h) * 0.07f;
        RColor edge = Shade(tint, 0.72f);
        RColor fill = Tint(0xFFFFFFFF, tint);
        // The first pass draws the shape grown by o in the darker edge colour, the second draws it
        // at true size on top, leaving an outline. That outline lies outside the rectangle: at
        // 100×100, o is 7 and the tip reaches 109.8.
        for (int pass = 0; pass < 2; pass++)
        {
            float g = pass == 0 ? o : 0f;
            RColor col = pass == 0 ? edge : fill;
            // The shaft's lower end stays at 0.52 h in both passes, because the head, starting at
            // about 0.45 h, covers it.
            var shaft = new Rectangle(min.X + w * 0.32f - g, min.Y - g, w * 0.36f + g * 2, h * 0.52f + g);
            Raylib.DrawRectangleRounded(shaft, 0.3f, 6, col);
            Vector2 a = new(min.X - g * 1.6f, min.Y + h * 0.45f - g * 0.6f);
            Vector2 b = new(min.X + w / 2, min.Y + h + g * 1.4f);
            Vector2 c = new(min.X + w + g * 1.6f, min.Y + h * 0.45f - g * 0.6f);
            // Left, tip, right runs counter-clockwise on screen, the order Raylib needs; reversed,
            // the triangle would be culled.
            Raylib.DrawTriangle(a, b, c, col);
        }
    }

    /// <summary>A pointing hand (index finger up): the tutorial pointer.</summary>
    private static void Hand(Vector2 min, Vector2 size, Engine.Color tint)
    {
        float w = size.X, h = size.Y;
        RColor edge = Tint(0x3B4A5CFF, tint);
        RColor skin = Tint(0xFFFFFFFF, tint);
        float o = MathF.Min(w, h) * 0.05f;
        // All three parts get their edge before any gets its skin. Finishing them one at a time
        // would leave edge lines where finger, palm and thumb overlap.
        for (int pass = 0; pass < 2; pass++)
        {
            float g = pass == 0 ? o : 0f;
            RColor col = pass == 0 ? edge : skin;
            Raylib.DrawRectangleRounded(new Rectangle(min.X + w * 0.36f - g, min.Y - g, w * 0.22f + g * 2, h * 0.6f + g * 2), 1f, 8, col);
            Raylib.DrawRectangleRounded(new Rectangle(min.X + w * 0.22f - g, min.Y + h * 0.42f - g, w * 0.66f + g * 2, h * 0.56f + g * 2), 0.45f, 8, col);
            Raylib.DrawRectangleRounded(new Rectangle(min.X + w * 0.04f - g, min.Y + h * 0.5f - g, w * 0.3f + g * 2, h * 0.18f + g * 2), 1f, 8, col);
        }
        RColor line = Tint(0xC9D3DEFF, tint);
        for (int i = 1; i < 3; i++)
            Raylib.DrawRectangleRec(new Rectangle(min.X + w * (0.58f + i * 0.1f), min.Y + h * 0.5f, w * 0.025f, h * 0.16f), line);
    }

    private static void Ring(Vector2 min, Vector2 size, Engine.Color tint, float thickness)
    {
        Vector2 c = min + size / 2;
        float r = MathF.Min(size.X, size.Y) / 2;
        // The thickness is in the rectangle's units and grows inwards; once it reaches the radius,
        // the inner radius stops at 0 and a full disc is drawn.
        Raylib.DrawRing(c, MathF.Max(0f, r - thickness), r, 0, 360, 40, Tint(0xFFFFFFFF, tint));
    }

    private void Star(Vector2 min, Vector2 size, Engine.Color tint)
    {
        // A five-pointed star reaches r above its centre but only about 0.81 r below, so it is
        // moved down to look centred. At 100×100 this leaves about 4 above and 5.5 below.
        Vector2 c = min + size / 2 + new Vector2(0, size.Y * 0.04f);
        float r = MathF.Min(size.X, size.Y) / 2;
        StarFan(c, r, r * 0.48f, Tint(0xE39A12FF, tint));
        StarFan(c - new Vector2(0, r * 0.04f), r * 0.82f, r * 0.38f, Tint(0xFFD23FFF, tint));
    }

    private void StarFan(Vector2 c, float outer, float inner, RColor color)
    {
        _fan[0] = c;
        // Raylib fans wind counter-clockwise on screen; y grows downwards, so the angle runs backwards.
        for (int i = 0; i <= 10; i++)
        {
            // Steps of 36 degrees from straight up, even points on the outer radius and odd ones
            // on the inner. Point 10 has gone full circle and lands on point 0.
            float a = -MathF.PI / 2 - i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            _fan[i + 1] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        Raylib.DrawTriangleFan(_fan, 12, color);
    }

    private static void Person(Vector2 min, Vector2 size, Engine.Color tint)
    {
        float w = size.X, h = size.Y;
        RColor col = Tint(0xFFFFFFFF, tint);
        Raylib.DrawCircleV(new Vector2(min.X + w / 2, min.Y + h * 0.28f), MathF.Min(w, h) * 0.22f, col);
        Raylib.DrawRectangleRounded(new Rectangle(min.X + w * 0.16f, min.Y + h * 0.56f, w * 0.68f, h * 0.44f), 0.8f, 10, col);
    }

    /// <summary>Three crates piled up, a little askew: a carried load (the staff window's capacity card).</summary>
    private static void Stack(Vector2 min, Vector2 size, Engine.Color tint)
    {
        float w = size.X, h = size.Y;
        float boxH = h * 0.3f;
        for (int i = 0; i < 3; i++)
        {
            float bw = w * (0.78f - i * 0.08f);
            float x = min.X + (w - bw) / 2 + (i == 1 ? w * 0.05f : i == 2 ? -w * 0.03f : 0f);
            // Counts up from the bottom crate with a gap of 0.02 h between crates: at a height of
            // 100 the tops are at 70, 38 and 6.
            float y = min.Y + h - boxH * (i + 1) - i * h * 0.02f;
            var box = new Rectangle(x, y, bw, boxH);
            Raylib.DrawRectangleRounded(box, 0.3f, 6, Tint(0x8A5A2BFF, tint));
            Raylib.DrawRectangleRounded(new Rectangle(x + bw * 0.06f, y + boxH * 0.12f, bw * 0.88f, boxH * 0.62f), 0.3f, 6, Tint(0xD99A55FF, tint));
            Raylib.DrawRectangleRec(new Rectangle(x + bw * 0.44f, y + boxH * 0.12f, bw * 0.12f, boxH * 0.62f), Tint(0xFFD21FFF, tint));
        }
    }

    private void DrawGlyph(string text, Vector2 centre, float size, RColor color)
    {
        float width = fonts.Measure(text, size);
        // Glyphs sample the font's texture, which the shape shader ignores, so the default shader
        // is needed here. Switching back afterwards matters because Bill still draws its dots.
        // Under a fill mask neither call changes anything, and the mask's shader stays in use.
        shapes.Textured();
        fonts.DrawLine(text, centre - new Vector2(width / 2, size / 2), size, color);
        shapes.Shapes();
    }
}
