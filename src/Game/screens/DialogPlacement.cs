using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Scripting;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// Moves the level's message column up or down the screen so that it leaves in view what the messages talk about:
/// the sun in the sun view, the ship bays in the ship view and, in the working view, the open docks with the space
/// where their robots let the crates go, the open bays, the objectives and the purchase buttons.
/// </summary>
/// <remarks>
/// The place is chosen when the first message of a batch comes up and again whenever the number of messages up
/// changes; a message on screen never moves under the pointer for any other reason. It is worked out for the view
/// the camera is turning to (a message may come up while the camera still turns), in window pixels, so it holds at
/// any window shape and UI scale. Among the places between the HUD's top row and the bottom of the screen it takes
/// the one that covers the least of those things, and of equally good places the one nearest the design's.
/// A new batch jumps to its place (nothing is up yet); a column that grows or shrinks glides there in real time.
/// </remarks>
public sealed class DialogPlacement : Component
{
    /// <summary>The column's design place: reference pixels from the middle of the screen (+ down).</summary>
    public float DefaultCentreY;

    /// <summary>Reference pixels kept clear at the top of the screen for the HUD's top row (cash, timer, pause).</summary>
    public float TopClearance = 150f;

    /// <summary>Reference pixels kept between the column and the bottom of the screen.</summary>
    public float BottomClearance = 16f;

    /// <summary>How fast a column that changes length glides to its new place, per real second.</summary>
    public float FollowRate = 10f;

    /// <summary>Reference pixels between the places tried.</summary>
    public const float Step = 8f;

    /// <summary>Share of its own weight that the sun counts for outside the sun view: in view, not the subject.</summary>
    public const float SunAside = 0.2f;

    private PopupStack? _stack;
    private RectNode? _rect;
    private CameraManager? _views;
    private Node? _sun;
    private DockManager? _docks;
    private TruckManager? _ships;
    private Node? _quests;
    private QuestUI? _questUi;
    private Node? _dockButton;
    private Node? _shipButton;

    private int _count;
    private float _target;
    private Vector2 _screen;
    private float _scale;

    /// <summary>The column's chosen place, reference pixels from the middle of the screen (+ down).</summary>
    public float CentreY => _target;

    // The children's shape when they were last counted.
    private int _shapeSeen = -1;

    protected override void OnCreated()
    {
        _stack = GetComponent<PopupStack>();
        _rect = GetComponent<RectNode>();
        _target = DefaultCentreY;
    }

    protected override void OnFirstFrame()
    {
        var scene = Scenes.Active;
        _views = scene.FindFirst<CameraManager>();
        _sun = scene.Find("Sun");
        _docks = scene.FindFirst<DockManager>();
        _ships = scene.FindFirst<TruckManager>();
        _questUi = scene.Root.GetComponentInChildren<QuestUI>(includeInactive: true);
        _quests = _questUi?.QuestPanel;
        var canvas = Node.Parent;
        while (canvas is not null && canvas.GetComponent<Canvas>() is null) canvas = canvas.Parent;
        _dockButton = canvas?.Find("Dock Purchase");
        _shipButton = canvas?.Find("Ship Purchase");
    }

    protected override void OnLateFrame()
    {
        // No message up, none added or switched on since, and the column at rest: nothing can have moved.
        if (_count == 0 && Node.ShapeVersion == _shapeSeen && (_rect is null || _rect.Node.LocalPosition.Y == _target))
            return;
        _shapeSeen = Node.ShapeVersion;
        int count = CountUp();
        var screen = Input.ScreenSize;
        float scale = Canvas.ScaleFor(screen);
        // A new window shape or UI scale puts the column where it belongs at once: everything moved anyway.
        bool resized = screen != _screen || scale != _scale;
        _screen = screen;
        _scale = scale;
        if (count != _count || (resized && count > 0))
        {
            bool jump = _count == 0 || resized;
            _count = count;
            if (count > 0) _target = Choose(count);
            if (jump) Place(_target);
        }
        if (_rect is null) return;
        float y = _rect.Node.LocalPosition.Y;
        if (y == _target) return;
        float t = 1f - MathF.Exp(-FollowRate * GameTime.UnscaledDelta);
        float next = y + (_target - y) * t;
        Place(MathF.Abs(next - _target) < 0.5f ? _target : next);
    }

    private void Place(float y)
    {
        var p = Node.LocalPosition;
        if (p.Y != y) Node.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    private int CountUp()
    {
        int count = 0;
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Active && !children[i].IsGone) count++;
        return count;
    }

    /// <summary>The best place, reference pixels from the middle of the screen, for a column of <paramref name="count"/> messages.</summary>
    public float Choose(int count)
    {
        var screen = Input.ScreenSize;
        float s = Canvas.ScaleFor(screen);
        if (!(s > 0f) || _stack is null) return DefaultCentreY;
        float height = _stack.SlotY(count - 1, count) - _stack.SlotY(0, count) + _stack.SlotHeight;
        float width = Content.Templates.DialogTemplate.Size.X;
        var canvas = screen / s;
        float lowest = -canvas.Y * 0.5f + TopClearance + height * 0.5f;
        float highest = canvas.Y * 0.5f - BottomClearance - height * 0.5f;
        if (highest < lowest) return Math.Clamp(DefaultCentreY, highest, lowest);

        Span<Vector4> clear = stackalloc Vector4[12];
        Span<float> weights = stackalloc float[12];
        int n = GatherKeepClear(clear, weights, screen);

        // Window pixels of the card's sides; only its vertical place changes.
        float left = (canvas.X - width) * 0.5f * s, right = left + width * s;
        float cardArea = width * height * s * s;
        float best = DefaultCentreY;
        float bestScore = float.MaxValue;
        int steps = (int)MathF.Ceiling((highest - lowest) / Step);
        for (int i = -1; i <= steps; i++)
        {
            float centre = i < 0 ? Math.Clamp(DefaultCentreY, lowest, highest) : MathF.Min(lowest + i * Step, highest);
            float top = (canvas.Y * 0.5f + centre - height * 0.5f) * s, bottom = top + height * s;
            float covered = 0f;
            for (int k = 0; k < n; k++)
            {
                var r = clear[k];
                float w = MathF.Min(right, r.Z) - MathF.Max(left, r.X);
                float h = MathF.Min(bottom, r.W) - MathF.Max(top, r.Y);
                if (w > 0f && h > 0f) covered += w * h * weights[k];
            }
            // A place further from the design's must cover clearly less to win.
            float score = covered / cardArea + MathF.Abs(centre - DefaultCentreY) / canvas.Y * 0.05f;
            if (score < bestScore)
            {
                bestScore = score;
                best = centre;
            }
        }
        return best;
    }

    /// <summary>Window-pixel rects (left, top, right, bottom) of what the messages should leave in view, with their weights.</summary>
    private int GatherKeepClear(Span<Vector4> rects, Span<float> weights, Vector2 screen)
    {
        int n = 0;
        var view = _views?.LastLookTarget ?? Events.LookTargets.Normal;
        var cam = Camera.Main;
        if (cam is not null && _views?.Base is { } rig)
        {
            var rotation = _views.AimRotation ?? rig.Rotation;
            var position = cam.Node.Position;
            var viewProj = Matrix4x4.CreateLookAt(position, position + Vector3.Transform(Vector3.UnitZ, rotation),
                Vector3.Transform(Vector3.UnitY, rotation)) * cam.ProjectionMatrix(screen);

            if (_sun is { ActiveInScene: true } sun)
            {
                float r = Content.Scenes.LevelScene.SunRadius;
                Add(rects, weights, ref n, Project(viewProj, sun.Position, new Vector3(r), screen), view == Events.LookTargets.Sun ? 1f : SunAside);
            }
            if (view != Events.LookTargets.Sun && _ships?.Holders is { } bays)
                foreach (var bay in bays)
                    if (bay is { Node.ActiveInScene: true })
                        Add(rects, weights, ref n, Project(viewProj, bay.Node.Position + new Vector3(0f, -1f, 0f), new Vector3(4f, 1.5f, 3.2f), screen), 1f);
            if (view == Events.LookTargets.Normal && _docks is { } docks)
            {
                AddDock(rects, weights, ref n, viewProj, docks.Slot1, screen);
                AddDock(rects, weights, ref n, viewProj, docks.Slot2, screen);
                AddDock(rects, weights, ref n, viewProj, docks.Slot3, screen);
                AddDock(rects, weights, ref n, viewProj, docks.Slot4, screen);
            }
        }
        if (view == Events.LookTargets.Normal)
        {
            if (_questUi is { HasShown: true }) AddWidget(rects, weights, ref n, _quests);
            AddWidget(rects, weights, ref n, _dockButton);
            AddWidget(rects, weights, ref n, _shipButton);
        }
        return n;
    }

    // A dock reaches from its back wall out to where its robot lets go of a crate, 6 units towards the sun.
    private static void AddDock(Span<Vector4> rects, Span<float> weights, ref int n, in Matrix4x4 viewProj, Maker? dock, Vector2 screen)
    {
        if (dock is not { IsShown: true, Node.ActiveInScene: true }) return;
        var p = dock.MakerOpen;
        Add(rects, weights, ref n, Project(viewProj, p + new Vector3(0f, 0f, -3f), new Vector3(2.5f, 1.5f, 5f), screen), 1f);
    }

    private void AddWidget(Span<Vector4> rects, Span<float> weights, ref int n, Node? widget)
    {
        if (widget is not { ActiveInScene: true }) return;
        if (widget.GetComponent<RectNode>()?.ScreenRect is not { } r) return;
        Add(rects, weights, ref n, new Vector4(r.X, r.Y, r.X + r.Width, r.Y + r.Height), 1f);
    }

    private static void Add(Span<Vector4> rects, Span<float> weights, ref int n, Vector4? rect, float weight)
    {
        if (rect is not { } r || n >= rects.Length) return;
        rects[n] = r;
        weights[n++] = weight;
    }

    /// <summary>The window-pixel bounds of a world box, or none when any of it is behind the camera.</summary>
    private static Vector4? Project(in Matrix4x4 viewProj, Vector3 centre, Vector3 half, Vector2 screen)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProj);
            if (clip.W <= 1e-4f) return null;
            float x = (clip.X / clip.W + 1f) * 0.5f * screen.X;
            float y = (1f - clip.Y / clip.W) * 0.5f * screen.Y;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return new Vector4(minX, minY, maxX, maxY);
    }
}
