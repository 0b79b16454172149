using System.Numerics;
using Raylib_cs;
using Sundeck.Desktop.Rendering;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Rendering;
using Sundeck.Engine;
using Sundeck.Game;
using EngineColor = Sundeck.Engine.Color;
using Image = Sundeck.Engine.Interface.Image;
using Transform = Sundeck.Engine.Transform;
using RColor = Raylib_cs.Color;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// Draws the interface over the 3D view: world-space elements first (projected from their 3D anchor by the
/// main camera, far ones first; kept inside the screen or faded out past its edge, and see-through where they
/// would cover the object tagged "Player"; their parts named "Icon" bob), then the screen-space tree laid out against the 540×960 reference and scaled
/// to the window. While drawing it records the rectangles that take presses (<see cref="Targets"/>, top-most
/// last) for the next frame's input.
/// </summary>
public sealed unsafe partial class UiDrawer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly SpriteDrawer _sprites;
    private readonly FillMask _mask = new();
    private readonly ShapeShader _shapes = new();
    private readonly List<UiElement> _roots = [];
    private readonly List<UiElement> _worldRoots = [];
    private readonly List<float> _worldDepth = [];
    private readonly List<UiElement> _children = [];
    private readonly List<HitTarget> _targets = [];
    private readonly List<ScreenRect> _panels = [];
    private readonly List<ScreenMarker> _markers = [];
    private readonly InterfaceCovers _covers = new();
    private Vector2 _screenSize;
    private bool _prepared;
    private GameObject? _player;
    private bool _hasPlayer;
    private Vector2 _playerMin, _playerSize;
    // World labels fade where they would cover the player or leave the screen; 1 for everything else.
    private float _alpha = 1f;
    // The opacity of the world label being drawn (edge, player) before each part's own fade near the panels.
    private float _groupAlpha = 1f;
    private bool _recordLabels;
    // Icons on world labels bob gently, so a waiting pad still looks alive.
    private bool _inWorld;
    private float _time;

    /// <summary>Name of the world-label parts that bob.</summary>
    public const string BobbingName = "Icon";
    private float _pixelScale = 1f;
    private float _widest;
    private float _targetHeight;

    public UiDrawer(string fontFile)
    {
        _fonts = new FontSet(fontFile);
        _sprites = new SpriteDrawer(_fonts, _shapes);
    }

    public FontSet Fonts => _fonts;

    /// <summary>Rectangles that take presses, in draw order (the last one is on top). Window pixels of the last on-screen frame.</summary>
    public IReadOnlyList<HitTarget> Targets => _targets;

    /// <summary>The button held down by the pointer (drawn pressed).</summary>
    public Button? PressedButton { get; set; }

    /// <summary>Frames in which a world label was drawn under a panel or cut by the edge (counted in <see cref="Prepare"/>'s frames).</summary>
    public LabelCounts Labels { get; } = new();

    /// <summary>Where this frame's interface paints the window over whole (see <see cref="InterfaceCovers"/>), set by <see cref="Prepare"/>.</summary>
    public IReadOnlyList<PixelRect> Covers => _covers.Rects;

    /// <summary>The interface panels of this frame, where nothing hung in the world is drawn (reference pixels).</summary>
    public List<ScreenRect> Panels => _panels;

    /// <summary>
    /// Collects this frame's interface: the screen elements, the panels among them (plus <paramref name="windowPanel"/>,
    /// one the window draws itself, the gear), the world labels, and places the screen markers for the 3D view into
    /// <paramref name="markers"/>. Call once a frame before the 3D view is drawn; <paramref name="count"/> says whether
    /// the frame counts in <see cref="Labels"/> (the game is running, no card over it).
    /// </summary>
    public void Prepare(World world, ScreenRect? windowPanel, MarkerShifts markers, bool count)
    {
        Labels.BeginFrame(count);
        markers.Clear();
        _prepared = false;
        _covers.Clear();
        Scene? scene = world.ActiveScene;
        if (scene == null) return;
        _screenSize = new Vector2(world.Screen.UiWidth, world.Screen.UiHeight);
        CollectRoots(scene);
        CollectPanels(windowPanel);
        _covers.Collect(_roots, _screenSize, world.Screen.UiScale, PressedButton);
        _prepared = true;
        Camera? camera = world.MainCamera;
        if (camera != null) PlaceMarkers(camera, world.Screen, markers);
    }

    /// <summary>
    /// Draws the interface collected by <see cref="Prepare"/> into the current target. <paramref name="pixelScale"/> is 1 on
    /// screen and 2 for a double-size capture (hit rectangles and label counts are only recorded at 1).
    /// </summary>
    public void Draw(World world, float pixelScale, int targetHeight)
    {
        bool record = pixelScale == 1f;
        if (record) _targets.Clear();
        if (world.ActiveScene == null || !_prepared) return;
        _pixelScale = pixelScale;
        _targetHeight = targetHeight;
        Camera? camera = world.MainCamera;
        float uiScale = world.Screen.UiScale;
        Matrix3x2 screen = UiLayout.Screen(uiScale * pixelScale);

        _time = world.Time.Time;
        if (camera != null)
        {
            FramePlayer(camera, uiScale);
            for (int i = 0; i < _worldRoots.Count; i++)
            {
                UiElement e = _worldRoots[i];
                Vector3 p = camera.WorldToScreenPoint(e.Transform.Position);
                _worldDepth[i] = p.Z;
            }
            SortByDepth();
            for (int i = 0; i < _worldRoots.Count; i++)
            {
                UiElement e = _worldRoots[i];
                if (_worldDepth[i] <= camera.NearClip) continue;
                if (VectorMath.IsHidden(e.Transform.LossyScale)) continue;
                Vector3 p = camera.WorldToScreenPoint(e.Transform.Position);
                Vector2 anchor = new Vector2(p.X, p.Y) / uiScale;
                Vector2 min = anchor - e.Size * e.Pivot;
                bool any = false;
                ScreenRect bounds = default;
                AddBounds(e, min, e.Size, ref bounds, ref any);
                if (!any) continue;
                // The label keeps together at the edge (slid in whole); near a panel each part fades on its own, so a
                // price by the controls' panel goes while the badge's ring above it stays.
                (ScreenRect onScreen, float alpha) = WorldLabelPlacement.KeepOnScreen(bounds, _screenSize);
                min += onScreen.Min - bounds.Min;
                bounds = onScreen;
                _groupAlpha = alpha;
                if (_hasPlayer && WorldLabelPlacement.Overlaps(bounds.Min, bounds.Size, _playerMin, _playerSize)) _groupAlpha *= WorldLabelPlacement.OverPlayerAlpha;
                if (_groupAlpha < WorldLabelPlacement.Visible) continue;
                _inWorld = true;
                _recordLabels = record;
                DrawElement(e, min, e.Size, screen, record);
                _inWorld = false;
                _groupAlpha = 1f;
                _alpha = 1f;
            }
        }
        _alpha = 1f;
        foreach (UiElement e in _roots)
        {
            (Vector2 min, Vector2 size) = UiLayout.Rect(Vector2.Zero, _screenSize, e.Anchor, e.Pivot, e.Position, e.Size);
            DrawElement(e, min, size, screen, record);
        }
        // What the window draws after the interface expects Raylib's default shader.
        _shapes.Textured();
    }

    /// <summary>
    /// The panels of the screen: every shown screen element with an image of its own (scaled as drawn), but for
    /// rings (the work progress round the player) and backdrops as large as the screen (the dimmer).
    /// </summary>
    private void CollectPanels(ScreenRect? windowPanel)
    {
        _panels.Clear();
        if (windowPanel is ScreenRect extra) _panels.Add(extra);
        foreach (UiElement e in _roots)
        {
            Vector3 scale = e.Transform.LocalScale;
            if (VectorMath.IsHidden(scale)) continue;
            Image? image = e.GetComponent<Image>();
            if (image == null || !image.Enabled || image.Color.A < 0.05f || image.Shape == ImageShape.Ring) continue;
            (Vector2 min, Vector2 size) = UiLayout.Rect(Vector2.Zero, _screenSize, e.Anchor, e.Pivot, e.Position, e.Size);
            Vector2 pivot = min + size * e.Pivot;
            Vector2 drawn = size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            if (drawn.X >= _screenSize.X * 0.9f && drawn.Y >= _screenSize.Y * 0.9f) continue;
            _panels.Add(new ScreenRect(pivot - drawn * e.Pivot, drawn));
        }
    }

    /// <summary>Places every shown screen marker clear of the panels and inside the screen, as a move in the world for the 3D view.</summary>
    private void PlaceMarkers(Camera camera, Viewport viewport, MarkerShifts markers)
    {
        float uiScale = viewport.UiScale;
        float focal = viewport.Height * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        Transform ct = camera.Transform;
        foreach (ScreenMarker marker in _markers)
        {
            Transform t = marker.Transform;
            if (VectorMath.IsHidden(t.LossyScale)) continue;
            Vector3 p = camera.WorldToScreenPoint(t.Position + marker.center);
            if (p.Z <= camera.NearClip) continue;
            // Reference pixels per world unit at the marker's depth.
            float perUnit = focal / p.Z / uiScale;
            Vector2 half = marker.halfSize * perUnit;
            var rect = new ScreenRect(new Vector2(p.X, p.Y) / uiScale - half, half * 2f);
            (Vector2 move, float alpha) = WorldLabelPlacement.Place(rect, _screenSize, _panels, marker.drop * rect.Size.Y);
            Labels.Note(rect.Offset(move), alpha, _screenSize, _panels);
            Vector3 shift = (ct.Right * move.X - ct.Up * move.Y) / perUnit;
            markers.Set(t, shift, alpha);
        }
    }

    /// <summary>
    /// How much of a world label's part shows near the panels (1 clear of them, 0 touching one), and the part noted as
    /// drawn for the label counts.
    /// </summary>
    private float PartAlpha(Image? image, TextLabel? label, Vector2 min, Vector2 size)
    {
        float alpha = 1f;
        if (image != null && image.Enabled && image.Color.A > 0.003f) alpha = Part(new ScreenRect(min, size), alpha);
        if (label != null && label.Enabled && label.Text.Length > 0 && label.Color.A > 0.003f) alpha = Part(TextBounds(label, min, size), alpha);
        return alpha;
    }

    private float Part(ScreenRect rect, float alpha)
    {
        float clear = WorldLabelPlacement.ClearOf(rect, _panels);
        if (_recordLabels) Labels.Note(rect, _groupAlpha * clear, _screenSize, _panels);
        return MathF.Min(alpha, clear);
    }

    /// <summary>
    /// Widens <paramref name="bounds"/> by what a world label draws: its images and the extent of its texts (not
    /// their boxes), and those of its shown children.
    /// </summary>
    private void AddBounds(UiElement e, Vector2 min, Vector2 size, ref ScreenRect bounds, ref bool any)
    {
        if (VectorMath.IsHidden(e.Transform.LocalScale)) return;
        Image? image = e.GetComponent<Image>();
        if (image != null && image.Enabled && image.Color.A > 0.003f) Add(new ScreenRect(min, size), ref bounds, ref any);
        TextLabel? label = e.GetComponent<TextLabel>();
        if (label != null && label.Enabled && label.Text.Length > 0 && label.Color.A > 0.003f)
            Add(TextBounds(label, min, size), ref bounds, ref any);
        AddChildBounds(e.Transform, min, size, ref bounds, ref any);
    }

    private void AddChildBounds(Transform t, Vector2 min, Vector2 size, ref ScreenRect bounds, ref bool any)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            UiElement? ce = child.GetComponent<UiElement>();
            if (ce == null) AddChildBounds(child.Transform, min, size, ref bounds, ref any);
            else if (ce.Enabled)
            {
                (Vector2 cmin, Vector2 csize) = UiLayout.Rect(min, size, ce.Anchor, ce.Pivot, ce.Position, ce.Size);
                AddBounds(ce, cmin, csize, ref bounds, ref any);
            }
        }
    }

    private static void Add(ScreenRect r, ref ScreenRect bounds, ref bool any)
    {
        bounds = any ? bounds.Union(r) : r;
        any = true;
    }

    /// <summary>The player's figure on screen (reference units), from its feet to the top of its head.</summary>
    private void FramePlayer(Camera camera, float uiScale)
    {
        // Cleared first, so each early return leaves the labels unfaded. Feet and head must both
        // lie beyond the near plane, or the figure's height on screen would mean nothing.
        _hasPlayer = false;
        if (_player == null || _player.IsDestroyed || !_player.ActiveInHierarchy) return;
        Vector3 feet = camera.WorldToScreenPoint(_player.Transform.Position);
        Vector3 head = camera.WorldToScreenPoint(_player.Transform.Position + new Vector3(0f, WorldLabelPlacement.PlayerHeight, 0f));
        if (feet.Z <= camera.NearClip || head.Z <= camera.NearClip) return;
        (_playerMin, _playerSize) = WorldLabelPlacement.Figure(new Vector2(feet.X, feet.Y) / uiScale, new Vector2(head.X, head.Y) / uiScale);
        _hasPlayer = true;
    }

    private void CollectRoots(Scene scene)
    {
        _player = null;
        _roots.Clear();
        _worldRoots.Clear();
        _worldDepth.Clear();
        _markers.Clear();
        IReadOnlyList<GameObject> objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (_player == null && o.CompareTag(Tags.Player)) _player = o;
            ScreenMarker? marker = o.GetComponent<ScreenMarker>();
            if (marker != null && marker.Enabled) _markers.Add(marker);
            UiElement? e = o.GetComponent<UiElement>();
            if (e == null || !e.Enabled) continue;
            UiElement? owner = NearestElementAncestor(o.Transform);
            if (e.WorldSpace && (owner == null || !owner.WorldSpace))
            {
                _worldRoots.Add(e);
                _worldDepth.Add(0f);
            }
            else if (owner == null) _roots.Add(e);
        }
        StableSortByOrder(_roots, 0);
    }

    private static UiElement? NearestElementAncestor(Transform t)
    {
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            UiElement? pe = p.GameObject.GetComponent<UiElement>();
            if (pe != null) return pe;
        }
        return null;
    }

    /// <summary>
    /// Insertion sort, deepest first, moving both lists together: depths 5, 12, 8 become 12, 5, 8
    /// and then 12, 8, 5. The strict comparison keeps equal depths in scene order, so such labels
    /// don't swap from frame to frame.
    /// </summary>
    private void SortByDepth()
    {
        for (int i = 1; i < _worldRoots.Count; i++)
        {
            UiElement e = _worldRoots[i];
            float d = _worldDepth[i];
            int j = i - 1;
            while (j >= 0 && _worldDepth[j] < d)
            {
                _worldRoots[j + 1] = _worldRoots[j];
                _worldDepth[j + 1] = _worldDepth[j];
                j--;
            }
            _worldRoots[j + 1] = e;
            _worldDepth[j + 1] = d;
        }
    }

    /// <summary>
    /// Insertion sort by rising Order that keeps ties in their existing order, which List.Sort does
    /// not promise. Only entries from start on are touched, so the children of outer calls lower in
    /// the shared stack stay put.
    /// </summary>
    private static void StableSortByOrder(List<UiElement> list, int start)
    {
        for (int i = start + 1; i < list.Count; i++)
        {
            UiElement e = list[i];
            int j = i - 1;
            while (j >= start && list[j].Order > e.Order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = e;
        }
    }

    private void DrawElement(UiElement e, Vector2 min, Vector2 size, in Matrix3x2 parent, bool record)
    {
        Transform t = e.Transform;
        Vector3 s3 = t.LocalScale;
        if (VectorMath.IsHidden(s3)) return;
        if (_inWorld && t.Name == BobbingName) min.Y += MathF.Sin(_time * 3.2f + (t.GetHashCode() & 63) * 0.1f) * 3f;
        var scale = new Vector2(s3.X, s3.Y);
        Button? button = e.GetComponent<Button>();
        if (button != null && ReferenceEquals(button, PressedButton)) scale *= 0.94f;
        Vector2 pivotPoint = min + size * e.Pivot;
        Matrix3x2 m = UiLayout.About(pivotPoint, scale, -t.LocalEulerAngles.Z) * parent;

        Image? image = e.GetComponent<Image>();
        TextLabel? label = e.GetComponent<TextLabel>();
        if (_inWorld) _alpha = _groupAlpha * PartAlpha(image, label, min, size);
        if (record && ((button != null && button.Enabled) || (image != null && image.RaycastTarget && image.Enabled) || (label != null && label.RaycastTarget && label.Enabled)))
            _targets.Add(new HitTarget(m * (1f / _pixelScale), min, size, button is { Enabled: true, Interactable: true } ? button : null));

        Matrix4x4 m4 = new(m);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&m4);
        if (image != null && image.Enabled) DrawImage(image, min, size, m);
        if (label != null && label.Enabled) DrawLabel(label, min, size);
        if (!_inWorld) _covers.Drawn(e);
        Rlgl.PopMatrix();

        int first = _children.Count;
        CollectChildren(t, e.WorldSpace);
        StableSortByOrder(_children, first);
        int last = _children.Count;
        for (int i = first; i < last; i++)
        {
            UiElement c = _children[i];
            (Vector2 cmin, Vector2 csize) = UiLayout.Rect(min, size, c.Anchor, c.Pivot, c.Position, c.Size);
            DrawElement(c, cmin, csize, m, record);
        }
        _children.RemoveRange(first, last - first);
    }

    /// <summary>Child elements, looking through plain grouping objects that have no element of their own.</summary>
    private void CollectChildren(Transform t, bool parentWorldSpace)
    {
        // Checking ActiveSelf is enough, as the parents were checked on the way down. A grouping
        // object only passes its children through: its own position and scale don't affect their
        // layout. A disabled element isn't looked through, so its subtree is not drawn.
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            UiElement? ce = child.GetComponent<UiElement>();
            if (ce == null) CollectChildren(child.Transform, parentWorldSpace);
            // A world-space element under a screen-space one is drawn over its own 3D anchor instead.
            else if (ce.Enabled && (parentWorldSpace || !ce.WorldSpace)) _children.Add(ce);
        }
    }

    private void DrawImage(Image image, Vector2 min, Vector2 size, in Matrix3x2 toWindow)
    {
        EngineColor color = image.Color;
        color = color with { A = color.A * _alpha };
        if (color.A <= 0.003f) return;
        float fill = image.FillMethod == FillMethod.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        bool masked = false;
        bool plain = image.Sprite.Length == 0;
        if (fill < 1f)
        {
            if (plain && image.FillMethod == FillMethod.Horizontal && image.Shape != ImageShape.Circle && image.Shape != ImageShape.Ring)
                size = new Vector2(size.X * fill, size.Y);
            else if (plain && image.FillMethod == FillMethod.Vertical && image.Shape != ImageShape.Circle && image.Shape != ImageShape.Ring)
            {
                min = new Vector2(min.X, min.Y + size.Y * (1f - fill));
                size = new Vector2(size.X, size.Y * fill);
            }
            else if (!(plain && image.FillMethod == FillMethod.Radial && (image.Shape == ImageShape.Circle || image.Shape == ImageShape.Ring)))
            {
                (Vector2 wmin, Vector2 wmax) = UiLayout.Bounds(toWindow, min, size);
                _shapes.Textured();
                _shapes.Hold = true;
                _mask.Begin(image.FillMethod, fill, wmin, wmax, _targetHeight);
                masked = true;
            }
        }
        if (!plain && _sprites.Draw(image.Sprite, min, size, color, image.RingThickness)) { }
        else if (plain && image.Shape == ImageShape.Rectangle && color.A < 0.999f && !_inWorld && !masked && _pixelScale == 1f) DrawShade(min, size, color, toWindow);
        else DrawShape(image, min, size, color, image.FillMethod == FillMethod.Radial ? fill : 1f);
        if (masked)
        {
            Rlgl.DrawRenderBatchActive();
            FillMask.End();
            _shapes.Hold = false;
        }
    }

    /// <summary>
    /// A see-through rectangle (a shade over the view) less the largest cover drawn over it later, which would hide
    /// that part of it anyway: blending a pixel that is then painted over whole is work thrown away.
    /// </summary>
    private void DrawShade(Vector2 min, Vector2 size, EngineColor color, in Matrix3x2 toWindow)
    {
        _shapes.Shapes();
        RColor c = Rendering.SceneDrawer.ToRaylib(color);
        Vector2 max = min + size;
        bool upright = MathF.Abs(toWindow.M12) < 1e-4f && MathF.Abs(toWindow.M21) < 1e-4f && toWindow.M11 > 0f && toWindow.M22 > 0f;
        if (!upright || !_covers.LargestToCome(out PixelRect cover))
        {
            Raylib.DrawRectangleV(min, size, c);
            return;
        }
        // The cover in the rectangle's own coordinates.
        var scale = new Vector2(toWindow.M11, toWindow.M22);
        Vector2 hole = (cover.Min - toWindow.Translation) / scale, holeMax = (cover.Max - toWindow.Translation) / scale;
        if (hole.X < min.X || hole.Y < min.Y || holeMax.X > max.X || holeMax.Y > max.Y)
        {
            Raylib.DrawRectangleV(min, size, c);
            return;
        }
        Raylib.DrawRectangleV(min, new Vector2(size.X, hole.Y - min.Y), c);
        Raylib.DrawRectangleV(new Vector2(min.X, holeMax.Y), new Vector2(size.X, max.Y - holeMax.Y), c);
        Raylib.DrawRectangleV(new Vector2(min.X, hole.Y), new Vector2(hole.X - min.X, holeMax.Y - hole.Y), c);
        Raylib.DrawRectangleV(new Vector2(holeMax.X, hole.Y), new Vector2(max.X - holeMax.X, holeMax.Y - hole.Y), c);
    }

    private void DrawShape(Image image, Vector2 min, Vector2 size, EngineColor color, float radialFill)
    {
        _shapes.Shapes();
        RColor c = Rendering.SceneDrawer.ToRaylib(color);
        Vector2 centre = min + size / 2;
        float end = -90f + 360f * radialFill;
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleV(min, size, c);
                break;
            case ImageShape.RoundedRectangle:
                float shortSide = MathF.Max(1f, MathF.Min(size.X, size.Y));
                float roundness = Math.Clamp(image.CornerRadius * 2f / shortSide, 0f, 1f);
                if (roundness <= 0f) Raylib.DrawRectangleV(min, size, c);
                else Raylib.DrawRectangleRounded(new Rectangle(min, size), roundness, 8, c);
                break;
            case ImageShape.Circle:
                if (radialFill >= 1f && MathF.Abs(size.X - size.Y) > 0.5f)
                    Raylib.DrawEllipse((int)centre.X, (int)centre.Y, size.X / 2, size.Y / 2, c);
                else Raylib.DrawCircleSector(centre, MathF.Min(size.X, size.Y) / 2, -90f, end, 40, c);
                break;
            case ImageShape.Ring:
                float r = MathF.Min(size.X, size.Y) / 2;
                Raylib.DrawRing(centre, MathF.Max(0f, r - image.RingThickness), r, -90f, end, 48, c);
                break;
        }
    }

    public void Dispose()
    {
        _mask.Dispose();
        _shapes.Dispose();
        _fonts.Dispose();
    }
}
