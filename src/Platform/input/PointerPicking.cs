/*
 * Carries pointer edges from the engine's input to handler components in the scene. Route first
 * delivers a release to the node remembered in _pressed, then ray casts from the main camera for a
 * new press and climbs from the hit node to the nearest one with press handlers. It acts on one
 * frame's edges, so a second call in the same frame would press again.
 */
namespace SunsideDock.Platform;

/// <summary>Turns a pointer press into a press on the scene object under it.</summary>
internal sealed class PointerPicking
{
    private readonly Engine _engine;
    private List<IPointerPress>? _press;
    private List<IPointerRelease>? _release;
    private Node? _pressed;

    public PointerPicking(Engine engine) => _engine = engine;

    public void Route(bool pointerOverUi)
    {
        var engine = _engine;
        var input = engine.Input;
        if (input.PointerReleased && _pressed is { } pressedNode)
        {
            // Runs before the UI check, so a press begun in the scene still gets its release over
            // a widget.
            _pressed = null;
            if (!pressedNode.IsGone)
            {
                var list = _release ??= new List<IPointerRelease>();
                list.Clear();
                pressedNode.GetComponents(list);
                foreach (var h in list) Call(engine, h as Component, () => h.OnPointerRelease());
            }
        }

        if (!input.PointerPressed || pointerOverUi) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var ray = camera.ScreenRay(input.PointerPosition);
        if (!engine.Physics.Raycast(ray, camera.Far, out var hit)) return;

        var handlers = _press ??= new List<IPointerPress>();
        for (var node = hit.Node; node is not null; node = node.Parent)
        {
            handlers.Clear();
            node.GetComponents(handlers);
            if (handlers.Count == 0) continue;
            // A node whose handlers are all disabled still ends the climb, so its ancestors get no
            // press.
            _pressed = node;
            foreach (var h in handlers)
                if (h is not Component { IsActiveAndEnabled: false })
                    Call(engine, h as Component, () => h.OnPointerPress());
            break;
        }
        // With PointerPressed true and PointerHeld false, PointerReleased is true too, but
        // _pressed was not yet set for this press at the top.
        if (input.PointerReleased && _pressed is { } quick)
        {
            // Pressed and released within one frame: the release follows at once.
            _pressed = null;
            var list = _release ??= new List<IPointerRelease>();
            list.Clear();
            quick.GetComponents(list);
            foreach (var h in list) Call(engine, h as Component, () => h.OnPointerRelease());
        }
    }

    /// <summary>
    /// Catches per handler, so one that throws is reported and the rest still run; owner is null
    /// for a handler that is no Component.
    /// </summary>
    private static void Call(Engine engine, Component? owner, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            engine.ReportError(owner, e);
        }
    }
}
