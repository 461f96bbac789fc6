namespace SunsideDock.Platform;

/// <summary>
/// Which pointer shape the window shows. The shape is worked out after every frame: <see cref="CursorShape.Grab"/>
/// when game code asked for it during the frame (a drag in progress), else <see cref="CursorShape.Hand"/> over an
/// interactable button or over a scene object that takes presses, else the arrow. Requests last one frame, so a
/// drag asks again in each of its frame steps and the shape falls back by itself when it ends.
/// </summary>
public static class Cursor
{
    private sealed class State
    {
        public bool GrabRequested;
        public CursorShape Shape;
        public readonly List<IPointerPress> Handlers = new();
    }

    /// <summary>Asks for the grab shape for the current frame.</summary>
    public static void RequestGrab() => EngineLocal<State>.Value.GrabRequested = true;

    /// <summary>The shape worked out after the last frame.</summary>
    public static CursorShape Shape => EngineLocal<State>.Value.Shape;

    /// <summary>Works out the shape for the frame just run and clears the frame's requests. Hosts call it after each frame.</summary>
    public static CursorShape Resolve(Engine engine)
    {
        engine.MakeCurrent();
        var state = EngineLocal<State>.Value;
        var shape = CursorShape.Arrow;
        if (state.GrabRequested) shape = CursorShape.Grab;
        else if (engine.Ui.HoveredButton is { Interactable: true, IsActiveAndEnabled: true }) shape = CursorShape.Hand;
        else if (!engine.Input.PointerOverUi && !engine.Input.PointerHeld && OverPressable(engine, state.Handlers)) shape = CursorShape.Hand;
        state.GrabRequested = false;
        state.Shape = shape;
        return shape;
    }

    private static bool OverPressable(Engine engine, List<IPointerPress> handlers)
    {
        if (Camera.Main is not { } camera) return false;
        var ray = camera.ScreenRay(engine.Input.PointerPosition);
        if (!engine.Physics.Raycast(ray, camera.Far, out var hit)) return false;
        for (var node = hit.Node; node is not null; node = node.Parent)
        {
            handlers.Clear();
            node.GetComponents(handlers);
            foreach (var h in handlers)
                if (h is not Component { IsActiveAndEnabled: false }) return true;
            if (handlers.Count > 0) return false;
        }
        return false;
    }
}
