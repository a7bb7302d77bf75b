/*
 * Turns the registered canvases into a flat list of draw commands and a matching list of hit
 * candidates, then uses those candidates to route mouse, touch and wheel input to handler
 * components. Layout sorts the canvases and walks each tree through Visit, which reads groups and
 * masks, places the node, emits its graphics and recurses. ProcessInput puts each pointer through
 * hover, press, drag and release, with a PointerState carrying what must survive between calls.
 * The two halves share _candidates and the placement stored on each RectTransform, so a raycast
 * finds nothing until a layout has run.
 */
using System.Numerics;

namespace LotPilot.Engine;

/// <summary>
/// Canvases, layout, pointer routing and the UI draw list of a runtime.
/// <para>
/// <see cref="ProcessInput"/> runs right after input sampling: it hit-tests the pointers (the mouse's left
/// button and every touch) against the previous frame's layout and sends pointer events to the topmost
/// raycast target under each pointer, or its nearest parent that handles the event. <see cref="Layout"/>
/// runs before drawing: it places every RectTransform and fills <see cref="DrawList"/> in drawing order,
/// canvases by sorting order then creation, each tree parent before children. Everything runs on
/// unscaled time, so a paused game (time scale 0) keeps a working UI.
/// </para>
/// </summary>
public sealed class UiSystem
{
    /// <summary>Pixels a pressed pointer must travel before a drag starts.</summary>
    public const float DragThreshold = 10f;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    /// <summary>
    /// Filled in drawing order during the walk, so the last entry that passes the tests is the
    /// topmost one.
    /// </summary>
    private readonly List<HitCandidate> _candidates = new();
    private readonly PointerState _mouse = new(-1);
    private readonly PointerState[] _touches = new PointerState[InputState.MaxTouches];
    /// <summary>
    /// Goes up by one per layout. A RectTransform's placement is current only while its LayoutStamp
    /// equals this number.
    /// </summary>
    private int _stamp;
    /// <summary>
    /// Set for the length of a layout pass, so a hook or graphic that asks for a layout in the
    /// middle of one cannot restart the walk and clear the lists being filled.
    /// </summary>
    private bool _inLayout;
    private KeyboardOverlay? _keyboardOverlay;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        // The id 0 here carries no meaning: TouchSlot writes the real finger id when it claims a
        // slot, and InUse tells whether a slot is live.
        for (int i = 0; i < _touches.Length; i++)
            _touches[i] = new PointerState(0);
    }

    public UiDrawList DrawList { get; } = new();

    /// <summary>The root canvases of the last layout, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    /// <summary>True while the mouse or a finger is over a raycast target, or holds a press that began on one.</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>For camera and vehicle controls: ignore the pointer while this is true.</summary>
    public static bool IsPointerOverUI => Runtime.Current?.UI.PointerOverUI ?? false;

    /// <summary>Whether a given pointer (-1 the mouse, else a finger id) is over the UI or dragging from it.</summary>
    public bool IsPointerOverUIObject(int pointerId)
    {
        if (pointerId < 0)
            return _mouse.OverUI;
        foreach (var t in _touches)
        {
            // A freed slot keeps its last finger id, so the id may be compared only while the slot
            // is in use.
            if (t.InUse && t.Data.pointerId == pointerId)
                return t.OverUI;
        }

        return false;
    }

    internal ITextMeasurer Measurer => _runtime.Services.TextMeasurer;

    internal TouchScreenKeyboard? Keyboard { get; set; }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The screen rectangle (pixels, top-left origin) of a UI object from the last layout, or null when it has none.</summary>
    public Rect? ScreenRectOf(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt is null)
            return null;
        // An object built since the last frame has no layout yet; tests may click it straight away.
        if (rt.LayoutStamp != _stamp && !_inLayout)
            Layout();
        // A stamp that is still old means the walk has not reached this object, for instance
        // because it is inactive, or because a running pass has yet to come to it. Its stored
        // bounds would then be stale.
        return rt.LayoutStamp == _stamp ? rt.ScreenBounds : null;
    }

    /// <summary>The topmost raycast target under a screen point in the last layout, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int i = _candidates.Count - 1; i >= 0; i--)
        {
            var c = _candidates[i];
            var g = c.Graphic;
            // Handlers and game code can change these flags after the candidates were collected,
            // so they are read again here.
            if (g.IsDestroyed || !g.enabled || !g.raycastTarget)
                continue;
            if (c.HasClip && !c.Clip.Contains(screen))
                continue;
            var rt = g.rectTransform;
            // ScreenBounds is axis-aligned and, for a turned rectangle, also covers corners
            // outside the shape. It is a first test before the point is checked against the
            // rectangle itself.
            if (!rt.ScreenBounds.Contains(screen) || !rt.ContainsScreenPoint(screen))
                continue;
            if (g.gameObject.activeInHierarchy)
                return g;
        }

        return null;
    }

    // ---- layout ------------------------------------------------------------------------------

    private struct HitCandidate
    {
        public Graphic Graphic;
        public Rect Clip;
        public bool HasClip;
    }

    /// <summary>
    /// What a node hands down to its children. It is a struct and Visit works on a copy, so a group
    /// or mask changes its own subtree without leaking into siblings.
    /// </summary>
    private struct NodeState
    {
        public Matrix3x2 Matrix;
        public Rect Rect;
        public float Alpha;
        public bool Interactable;
        public bool BlocksRaycasts;
        /// <summary>
        /// In screen pixels, unlike Rect, which is in the node's local units; it has meaning only
        /// while HasClip is true.
        /// </summary>
        public Rect Clip;
        public bool HasClip;
    }

    internal void Layout()
    {
        if (_inLayout)
            return;
        _inLayout = true;
        try
        {
            // Raised before anything is placed, which makes every earlier placement stale at once
            // without visiting the objects.
            _stamp++;
            DrawList.Clear();
            _candidates.Clear();
            // Shows or hides the overlay before the sort and the walk, since both read active
            // flags and would otherwise lag a frame behind.
            UpdateKeyboardOverlay();
            SortCanvases();
            for (int i = 0; i < _sorted.Count; i++)
                LayoutCanvas(_sorted[i]);
        }
        finally
        {
            // In a finally block because an exception may pass through when RethrowExceptions is
            // set; a flag left true would turn later layouts into no-ops.
            _inLayout = false;
        }
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // Nested canvases are left out because Visit reaches them through their parents;
            // listing them here too would draw them twice.
            if (c.IsDestroyed || !c.enabled || !c.gameObject.activeInHierarchy || !c.IsRootCanvas)
                continue;
            // Insertion from the top end. With orders 0 and 5 in the list and 3 arriving, the
            // position goes from 2 to 1, stops because 3 is not below 0, and the list becomes 0,
            // 3, 5.
            int at = _sorted.Count;
            while (at > 0 && Before(c, _sorted[at - 1]))
                at--;
            _sorted.Insert(at, c);
        }

        static bool Before(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.InstanceId < b.InstanceId;
    }

    private void LayoutCanvas(Canvas canvas)
    {
        var d = _runtime.Display;
        float scale = canvas.ComputeScaleFactor();
        // The canvas is measured in its own units: a 1920x1080 display at scale 2 gives 960x540,
        // and the root matrix below scales this back up to pixels.
        var size = new Vector2(d.Width / scale, d.Height / scale);
        canvas.scaleFactor = scale;
        canvas.size = size;
        var root = new NodeState
        {
            Matrix = Matrix3x2.CreateScale(scale),
            Rect = new Rect(0f, 0f, size.X, size.Y),
            Alpha = 1f,
            Interactable = true,
            BlocksRaycasts = true,
        };
        Visit(canvas.transform, root, canvas, isRoot: true);
    }

    /// <summary>
    /// Handles one node and then its subtree. The order matters: group state is read before
    /// placing, placing comes before emitting, and the node's own clip starts only after its own
    /// graphics.
    /// </summary>
    private void Visit(Transform t, in NodeState parent, Canvas canvas, bool isRoot)
    {
        var go = t.gameObject;
        // Testing activeSelf is enough here, because the walk does not enter an inactive parent
        // and SortCanvases has checked the root's whole hierarchy.
        if (!go.activeSelf || go.IsDestroyed)
            return;
        var components = go.Components;
        var s = parent;
        var rt = ReadNode(components, ref s, out bool hasMask);

        if (rt is not null)
        {
            // Measured against the parent's state, while s receives this node's matrix and
            // rectangle for its children.
            Place(rt, parent, ref s, isRoot, canvas);
            bool hooked = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is UIBehaviour ub && ub.enabled && !ub.IsDestroyed)
                {
                    Guard(ub, static x => x.OnLayout());
                    hooked = true;
                }
            }

            // A hook may have moved its own rectangle (safe area, layout groups).
            if (hooked && !isRoot)
                Place(rt, parent, ref s, isRoot, canvas);

            // Built after the hooks and the second placement, so that graphics draw with the final
            // matrix.
            var frame = new DrawFrame(rt.LocalToScreen, s.Alpha);
            // Skips only the drawing of graphics wholly outside the clip. They still become hit
            // candidates, and Raycast rejects points outside the clip.
            bool visible = !s.HasClip || Overlaps(rt.ScreenBounds, s.Clip);
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.enabled || g.IsDestroyed)
                    continue;
                if (visible)
                    EmitGuarded(g, rt, frame);
                // Alpha plays no part in this choice: a graphic faded to 0 still catches pointers
                // unless a group turns blocksRaycasts off.
                if (g.raycastTarget && s.BlocksRaycasts)
                    _candidates.Add(new HitCandidate { Graphic = g, Clip = s.Clip, HasClip = s.HasClip });
            }

            if (hasMask)
            {
                // The pushed rectangle is already cut by the inherited clip, so it is the complete
                // clip for the children. A turned mask clips to its axis-aligned screen box.
                s.Clip = s.HasClip ? Intersect(s.Clip, rt.ScreenBounds) : rt.ScreenBounds;
                s.HasClip = true;
                ref var push = ref DrawList.Add();
                push.Kind = UiDrawKind.PushClip;
                push.Rect = s.Clip;
            }
        }
        else
        {
            // Without a RectTransform no clip was pushed, so the pop at the end must not happen
            // either.
            hasMask = false;
        }

        // Children of a node without a RectTransform are laid out against the nearest placed
        // ancestor, because s then still holds the parent's matrix and rectangle.
        for (int i = 0; i < t.childCount; i++)
            Visit(t.GetChild(i), s, canvas, isRoot: false);

        // Comes after the whole subtree, so pushes and pops nest like the tree does.
        if (hasMask)
            DrawList.Add().Kind = UiDrawKind.PopClip;
    }

    /// <summary>The node's rectangle, its canvas groups folded into <paramref name="s"/>, and whether it masks its children.</summary>
    private static RectTransform? ReadNode(IReadOnlyList<Component> components, ref NodeState s, out bool hasMask)
    {
        RectTransform? rt = null;
        hasMask = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            if (c is RectTransform r)
            {
                rt ??= r;
            }
            else if (c is CanvasGroup g && g.enabled)
            {
                // A group that ignores its parents replaces the inherited values; others combine
                // with them. Under a parent alpha of 0.5, a group alpha of 0.5 gives 0.25 in the
                // second case and 0.5 in the first.
                if (g.ignoreParentGroups)
                {
                    s.Alpha = g.alpha;
                    s.Interactable = g.interactable;
                    s.BlocksRaycasts = g.blocksRaycasts;
                }
                else
                {
                    s.Alpha *= g.alpha;
                    s.Interactable &= g.interactable;
                    s.BlocksRaycasts &= g.blocksRaycasts;
                }
            }
            else if (c is RectMask2D m && m.enabled)
            {
                hasMask = true;
            }
        }

        return rt;
    }

    /// <summary>
    /// Computes the node's rectangle and local-to-screen matrix and stores them on the
    /// RectTransform for drawing, raycasts and other readers. It may run twice per node in one
    /// pass; the second run overwrites the first.
    /// </summary>
    private void Place(RectTransform rt, in NodeState parent, ref NodeState s, bool isRoot, Canvas canvas)
    {
        Rect local;
        Matrix3x2 m;
        if (isRoot)
        {
            local = parent.Rect;
            m = parent.Matrix;
        }
        else
        {
            local = rt.ComputeLocalRect(parent.Rect.size);
            var pivotInParent = rt.ComputePivotInParent(parent.Rect);
            var tr = rt.transform;
            var scale = tr.localScale;
            // System.Numerics applies the leftmost matrix first: scale, turn, move to the pivot,
            // then the parent's matrix. With scale 2, no turn, a pivot at (100, 50) and an
            // identity parent, local (10, 0) lands on (120, 50).
            m = Matrix3x2.CreateScale(scale.X, scale.Y);
            float z = ZRadians(tr.localRotation);
            // Negated because screen y points down, where a positive CreateRotation angle looks
            // clockwise.
            if (z != 0f)
                m *= Matrix3x2.CreateRotation(-z);
            m *= Matrix3x2.CreateTranslation(pivotInParent);
            m *= parent.Matrix;
        }

        rt.LocalRect = local;
        rt.LocalToScreen = m;
        rt.ScreenBounds = Bounds(local, m);
        rt.LayoutStamp = _stamp;
        rt.LaidOutCanvas = canvas;
        rt.GroupInteractable = s.Interactable;
        rt.GroupAlpha = s.Alpha;
        s.Matrix = m;
        s.Rect = local;
    }

    // Positive z turns counter-clockwise on screen, as the engine's z rotation does when seen from the camera.
    private static float ZRadians(Quaternion q)
    {
        // A turn about z alone is read straight from the half angle: for 90 degrees Z and W are
        // both about 0.707, Atan2 gives 45 degrees in radians, and doubling restores 90. Other
        // rotations go through Euler angles.
        if (q.X == 0f && q.Y == 0f)
            return q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W);
        return VectorMath.ToEuler(q).Z * Mathf.Deg2Rad;
    }

    /// <summary>
    /// The smallest upright box around the transformed rectangle. All four corners are needed
    /// because a turn can make any of them the extreme: 100x20 turned by 90 degrees gives 20x100.
    /// </summary>
    private static Rect Bounds(Rect local, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(local.x, local.y), m);
        var b = Vector2.Transform(new Vector2(local.xMax, local.y), m);
        var c = Vector2.Transform(new Vector2(local.x, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Rectangles that only share an edge count as overlapping.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.x <= b.xMax && a.xMax >= b.x && a.y <= b.yMax && a.yMax >= b.y;

    /// <summary>
    /// Disjoint rectangles give a zero size, not a negative one: x ranges 0..10 and 20..30 yield x0
    /// = 20, x1 = 10 and a width of 0.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// Logs a failing graphic and lets the walk go on; commands it added before throwing stay in
    /// the list. It is separate from Guard because a lambda cannot capture the in parameter.
    /// </summary>
    private void EmitGuarded(Graphic g, RectTransform rt, in DrawFrame frame)
    {
        try
        {
            g.Emit(this, rt, frame);
        }
        catch (Exception e) when (!_runtime.Services.RethrowExceptions)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// Takes the target as an argument so callers can pass a static lambda, which needs no closure.
    /// With RethrowExceptions set, the filter does not match and the exception travels on.
    /// </summary>
    private void Guard<T>(T target, Action<T> action)
    {
        try
        {
            action(target);
        }
        catch (Exception e) when (!_runtime.Services.RethrowExceptions)
        {
            Debug.LogException(e);
        }
    }

    // ---- pointers ----------------------------------------------------------------------------

    private sealed class PointerState
    {
        public PointerState(int id) => Data = new PointerEventData { pointerId = id };

        /// <summary>
        /// One instance serves all events of this pointer, so a handler that keeps a reference will
        /// see its values change later.
        /// </summary>
        public readonly PointerEventData Data;
        public bool InUse;
        public bool Seen;
        public bool Pressed;
        /// <summary>
        /// Keeps a held pointer with the UI after it slides off, so a drag begun on a panel does
        /// not start steering the camera.
        /// </summary>
        public bool PressedOnUI;
        public bool OverUI;
        public GameObject? Hover;
        /// <summary>
        /// The object that would be clicked, fixed at press time; Release compares it with the one
        /// found under the pointer then.
        /// </summary>
        public GameObject? ClickHandler;
    }

    internal void ProcessInput()
    {
        var current = _runtime.InputFrame.Current;
        var previous = _runtime.InputFrame.Previous;
        ProcessKeyboard();

        // Press and release are edges between two input frames: held now but not before is a
        // press, the reverse a release.
        bool held = current.MouseButtons[0];
        bool wasHeld = previous.MouseButtons[0];
        _mouse.InUse = true;
        ProcessPointer(_mouse, current.MousePosition, current.MousePosition - previous.MousePosition,
            held && !wasHeld, !held && wasHeld, current.MouseWheel);
        bool over = _mouse.OverUI;

        foreach (var slot in _touches)
            slot.Seen = false;
        // On the desktop the mouse also stands in as touch 0 for the game's touch controls; the UI
        // already has it as the mouse pointer, and routing it twice would double every tap.
        int touchCount = current.TouchesMirrorMouse ? 0 : current.TouchCount;
        for (int i = 0; i < touchCount && i < current.Touches.Length; i++)
        {
            var touch = current.Touches[i];
            // Returns null when there are more fingers than slots; the extra finger is ignored.
            var slot = TouchSlot(touch.fingerId);
            if (slot is null)
                continue;
            slot.Seen = true;
            // A finger is pressed on first sight whatever its phase. If it first appears as Ended,
            // the press and the release both run in the one call below, so a very short tap still
            // clicks.
            bool began = touch.phase == TouchPhase.Began || !slot.Pressed;
            bool ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPointer(slot, touch.position, touch.deltaPosition, began && !slot.Pressed, ended, 0f);
            if (ended)
                ReleaseSlot(slot);
            // Read after ReleaseSlot has cleared it, so a lifted finger no longer counts as being
            // over the UI.
            over |= slot.OverUI;
        }

        // A finger that vanished without an end phase is released where it was last seen.
        foreach (var slot in _touches)
        {
            if (!slot.InUse || slot.Seen)
                continue;
            ProcessPointer(slot, slot.Data.position, Vector2.Zero, false, true, 0f);
            ReleaseSlot(slot);
        }

        PointerOverUI = over;
    }

    private PointerState? TouchSlot(int fingerId)
    {
        // All slots are searched for the finger before a free one is claimed. Otherwise a finger
        // held in slot 1 would be given a second slot as soon as slot 0 became free.
        foreach (var s in _touches)
        {
            if (s.InUse && s.Data.pointerId == fingerId)
                return s;
        }

        foreach (var s in _touches)
        {
            if (!s.InUse)
            {
                s.InUse = true;
                s.Data.pointerId = fingerId;
                return s;
            }
        }

        return null;
    }

    private void ReleaseSlot(PointerState slot)
    {
        // A lifted finger hovers over nothing, so the objects it had entered get their exit events
        // before the slot is freed.
        SetHover(slot, null);
        slot.InUse = false;
        slot.OverUI = false;
    }

    /// <summary>
    /// Runs one pointer for one frame in a fixed order: hover, press, drag, release, scroll. Press
    /// and release may both be true, and the later steps rely on the state the earlier ones set.
    /// </summary>
    private void ProcessPointer(PointerState state, Vector2 position, Vector2 delta, bool pressed, bool released, float wheel)
    {
        var data = state.Data;
        data.position = position;
        data.delta = delta;
        data.scrollDelta = new Vector2(0f, wheel);
        data.button = PointerEventData.InputButton.Left;
        var hit = Raycast(position)?.gameObject;
        data.hitObject = hit;
        SetHover(state, hit);

        if (pressed)
            Press(state, hit);

        if (state.Pressed)
            Drag(state);

        if (released && state.Pressed)
            Release(state, hit);

        if (wheel != 0f && hit is not null)
            ExecuteHierarchy<IScrollHandler>(hit, data, static (h, e) => h.OnScroll(e));

        // Set last so that it reflects a release made in this same call: letting go away from the
        // UI gives false at once.
        state.OverUI = hit is not null || (state.Pressed && state.PressedOnUI);
    }

    /// <summary>
    /// Records who gets the later events of this press. On empty space the handlers are all null,
    /// yet Pressed stays true so that Release still runs.
    /// </summary>
    private void Press(PointerState state, GameObject? hit)
    {
        var data = state.Data;
        state.Pressed = true;
        state.PressedOnUI = hit is not null;
        data.pressPosition = data.position;
        data.eligibleForClick = true;
        data.dragging = false;
        // Set before OnInitializePotentialDrag, which lets the handler turn the threshold off for
        // this press.
        data.useDragThreshold = true;
        // Drag runs straight after this in the same frame, and a zero delta makes it return
        // without starting.
        data.delta = Vector2.Zero;
        var down = ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, e) => h.OnPointerDown(e));
        var click = GetEventHandler<IPointerClickHandler>(hit);
        // Falls back to the click handler so that Drag can also recognise and cancel a press on an
        // object that handles only clicks.
        data.pointerPress = down ?? click;
        state.ClickHandler = click;
        data.pointerDrag = GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag is not null)
            Execute<IInitializePotentialDragHandler>(data.pointerDrag, data, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Drag(PointerState state)
    {
        var data = state.Data;
        var drag = data.pointerDrag;
        // A pointer held still sends no OnDrag, even in the middle of a drag.
        if (drag is null || drag.IsDestroyed || data.delta == Vector2.Zero)
            return;
        if (!data.dragging)
        {
            // Compares squared lengths to avoid a square root: a move of (6, 8) gives 36 + 64 =
            // 100, which just reaches the threshold of 10.
            bool far = (data.position - data.pressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (data.useDragThreshold && !far)
                return;
            // A drag taken by another object (a list under a button) cancels the button's press.
            if (data.pointerPress is not null && !ReferenceEquals(data.pointerPress, drag))
            {
                Execute<IPointerUpHandler>(data.pointerPress, data, static (h, e) => h.OnPointerUp(e));
                data.eligibleForClick = false;
                data.pointerPress = null;
                state.ClickHandler = null;
            }

            data.dragging = true;
            Execute<IBeginDragHandler>(drag, data, static (h, e) => h.OnBeginDrag(e));
        }

        Execute<IDragHandler>(drag, data, static (h, e) => h.OnDrag(e));
    }

    /// <summary>
    /// Sends up, then click, then end of drag, and clears the state only afterwards, so a click
    /// handler can still see that a drag was under way.
    /// </summary>
    private void Release(PointerState state, GameObject? hit)
    {
        var data = state.Data;
        if (data.pointerPress is not null)
            Execute<IPointerUpHandler>(data.pointerPress, data, static (h, e) => h.OnPointerUp(e));
        var click = GetEventHandler<IPointerClickHandler>(hit);
        // The nearest click handlers are compared, not the hit graphics, so pressing a button's
        // label and releasing on its background still clicks.
        if (data.eligibleForClick && state.ClickHandler is not null && ReferenceEquals(click, state.ClickHandler))
            Execute<IPointerClickHandler>(click, data, static (h, e) => h.OnPointerClick(e));
        if (data.dragging && data.pointerDrag is not null)
            Execute<IEndDragHandler>(data.pointerDrag, data, static (h, e) => h.OnEndDrag(e));
        state.Pressed = false;
        state.PressedOnUI = false;
        state.ClickHandler = null;
        data.pointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
    }

    // Enter and exit go to every object between the old and the new target and their common parent.
    private void SetHover(PointerState state, GameObject? hit)
    {
        var old = state.Hover;
        if (ReferenceEquals(old, hit))
            return;
        var data = state.Data;
        state.Hover = hit;
        data.pointerEnter = hit;
        if (old is not null)
        {
            // Climbs from the old target until an ancestor also holds the new one. Moving between
            // siblings A and B under a panel sends exit to A and enter to B, and the panel gets
            // neither.
            for (var t = old.transform; t is not null; t = t.parent)
            {
                if (hit is not null && hit.transform.IsChildOf(t))
                    break;
                Execute<IPointerExitHandler>(t.gameObject, data, static (h, e) => h.OnPointerExit(e));
            }
        }

        if (hit is not null)
        {
            for (var t = hit.transform; t is not null; t = t.parent)
            {
                if (old is not null && !old.IsDestroyed && old.transform.IsChildOf(t))
                    break;
                Execute<IPointerEnterHandler>(t.gameObject, data, static (h, e) => h.OnPointerEnter(e));
            }
        }
    }

    /// <summary>The object (the given one or its nearest parent) with an enabled component handling <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && c.enabled && !c.IsDestroyed)
                    return t.gameObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Returns the object that handled the event, or null when none was found, so Press can
    /// remember whom to notify later.
    /// </summary>
    private GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(go);
        if (handler is not null)
            Execute(handler, data, call);
        return handler;
    }

    private void Execute<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        // An earlier handler in the same sequence may have destroyed the object.
        if (go.IsDestroyed)
            return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.enabled || c.IsDestroyed)
                continue;
            // Wrapped per component, so one failing handler does not keep the object's other
            // handlers from being called.
            try
            {
                call(handler, data);
            }
            catch (Exception e) when (!_runtime.Services.RethrowExceptions)
            {
                Debug.LogException(e);
            }
        }
    }

    // ---- on-screen keyboard ------------------------------------------------------------------

    private void ProcessKeyboard()
    {
        var kb = Keyboard;
        if (kb is null || kb.status != TouchScreenKeyboard.Status.Visible)
            return;
        kb.Process(_runtime.InputFrame, _runtime.Clock);
    }

    private void UpdateKeyboardOverlay()
    {
        var kb = Keyboard;
        bool show = kb is not null && kb.status == TouchScreenKeyboard.Status.Visible;
        if (!show)
        {
            if (_keyboardOverlay is not null && !_keyboardOverlay.IsDestroyed)
                _keyboardOverlay.gameObject.SetActive(false);
            return;
        }

        // Built on first use and then only hidden, so it is reused the next time; a destroyed
        // overlay is built again.
        if (_keyboardOverlay is null || _keyboardOverlay.IsDestroyed)
            _keyboardOverlay = KeyboardOverlay.Build();
        _keyboardOverlay.gameObject.SetActive(true);
        _keyboardOverlay.Show(kb!);
    }
}
