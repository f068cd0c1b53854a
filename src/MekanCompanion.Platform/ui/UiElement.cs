using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// An element of the user interface, and the plain container the other kinds build on.
/// <para>
/// Geometry is in canvas units, y down. The element's rectangle is placed in its parent's rectangle
/// by an anchor box (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>, fractions of the parent's
/// size, (0, 0) its top-left corner) and pixel values: <see cref="SizeDelta"/> (the size beyond the
/// anchor box) and <see cref="AnchoredPosition"/> (the pivot's offset from its place in the anchor
/// box). With both anchors at one point, <see cref="SizeDelta"/> is the size. <see cref="OffsetMin"/>
/// and <see cref="OffsetMax"/> give the same placement as distances of the corners from the anchor
/// box. <see cref="Scale"/> and <see cref="Rotation"/> turn the element and its children about the
/// pivot without changing the layout.
/// </para>
/// <para>
/// Computed rectangles are cached and recomputed only after a change of geometry or of the window.
/// </para>
/// <para>
/// Children are laid out in the element's rectangle less its <see cref="Padding"/>. Containers
/// (<see cref="UiStack"/>, <see cref="UiGrid"/>) place their children themselves: a child's
/// <see cref="SizeDelta"/> is then the size it asks for, and its anchors are not used.
/// </para>
/// </summary>
public class UiElement
{
    private const float DegreesToRadians = MathF.PI / 180f;

    private List<UiElement> children = [];
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f);
    private Vector2 scale = Vector2.One;
    private UiPadding padding;
    private RectF? arranged;
    private float rotation;
    private float groupAlpha = 1f;
    private bool activeSelf = true;
    private bool dirty = true;
    private RectF rect;
    private Matrix3x2 world = Matrix3x2.Identity;
    private Matrix3x2 inverseWorld = Matrix3x2.Identity;
    private bool invertible = true;

    public UiElement(string name = "") => Name = name;

    /// <summary>The element's name; screens find elements by it.</summary>
    public string Name { get; set; }

    public UiElement? Parent { get; private set; }

    /// <summary>Children in drawing order: the last is drawn on top and hit first.</summary>
    public IReadOnlyList<UiElement> Children => children;

    /// <summary>The interface this element is part of, or null while it is not in one.</summary>
    public UiRoot? Root { get; private set; }

    /// <summary>Set once the element has been destroyed; a destroyed element is never drawn or hit again.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// The screen object this element belongs to: the element is shown only while its owner is shown
    /// in the scene, so a screen's interface follows the screen without extra work.
    /// </summary>
    public ScreenObject? Owner { get; set; }

    /// <summary>Whether a hit test can find this element (its children are tested either way).</summary>
    public bool ReceivesHits { get; set; }

    /// <summary>Children are drawn, and hit, only inside this element's rectangle.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>The element's colour: the fill of a panel, the colour of a text, the tint of a picture.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The alpha of <see cref="Color"/> as a fraction in [0, 1].</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f) };
    }

    /// <summary>An opacity in [0, 1] that multiplies this element and everything inside it.</summary>
    public float GroupAlpha
    {
        get => groupAlpha;
        set => groupAlpha = Math.Clamp(value, 0f, 1f);
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>The point of the element (fractions of its size) that it is placed by, scaled and turned about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>The pivot's offset, in canvas units, from the pivot's place in the anchor box.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>The size beyond the anchor box: the size itself when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>Distance of the top-left corner from the anchor box's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + (sizeDelta * pivot);
            MarkDirty();
        }
    }

    /// <summary>Distance of the bottom-right corner from the anchor box's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + (sizeDelta * pivot);
            MarkDirty();
        }
    }

    /// <summary>Space kept free inside the edges: children are laid out in the rectangle less the padding.</summary>
    public UiPadding Padding
    {
        get => padding;
        set
        {
            if (padding != value)
            {
                padding = value;
                MarkDirty();
            }
        }
    }

    /// <summary>The laid-out rectangle less the padding: where the children are laid out.</summary>
    public RectF ContentRect => padding.Inside(Rect);

    /// <summary>Scale about the pivot; applies to the children too.</summary>
    public Vector2 Scale
    {
        get => scale;
        set => Set(ref scale, value);
    }

    /// <summary>Turn about the pivot in degrees, counter-clockwise on screen; applies to the children too.</summary>
    public float Rotation
    {
        get => rotation;
        set
        {
            if (rotation != value)
            {
                rotation = value;
                MarkDirty();
            }
        }
    }

    /// <summary>The laid-out rectangle, in the parent's space (canvas units when no parent is scaled or turned).</summary>
    public RectF Rect
    {
        get
        {
            EnsureLayout();
            return rect;
        }
    }

    /// <summary>
    /// The size of the laid-out rectangle. Setting it keeps the anchors and changes
    /// <see cref="SizeDelta"/> so that the rectangle gets this size.
    /// </summary>
    public Vector2 Size
    {
        get => Rect.Size;
        set => SizeDelta = value - AnchorSpan(ParentRect());
    }

    /// <summary>The pivot's position relative to the parent's pivot, in the parent's space.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            EnsureLayout();
            return PivotPoint(rect, pivot) - ParentPivotPoint();
        }

        set
        {
            var parentRect = ParentRect();
            var anchorRef = AnchorReference(parentRect);
            AnchoredPosition = value - (anchorRef - ParentPivotPoint());
        }
    }

    /// <summary>The pivot's position on the canvas, after every parent's scale and turn.</summary>
    public Vector2 WorldPosition
    {
        get
        {
            EnsureLayout();
            return Vector2.Transform(PivotPoint(rect, pivot), world);
        }

        set
        {
            EnsureLayout();
            var local = value;
            if (Parent is not null && Matrix3x2.Invert(Parent.world, out var inverse))
            {
                local = Vector2.Transform(value, inverse);
            }

            LocalPosition = local - ParentPivotPoint();
        }
    }

    /// <summary>The smallest canvas rectangle that holds the element as drawn.</summary>
    public RectF WorldRect
    {
        get
        {
            EnsureLayout();
            return Bounds(rect, world);
        }
    }

    /// <summary>The element's own shown flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Shown in the hierarchy: this element, every parent and every owner screen object are shown.</summary>
    public bool IsShown
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
            {
                if (!e.ShownSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Position among the parent's children; 0 is drawn first (at the back).</summary>
    public int SiblingIndex
    {
        get => Parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (Parent is null)
            {
                return;
            }

            var list = Parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    internal bool ShownSelf => activeSelf && !IsDestroyed && (Owner is null || Owner.IsShown);

    internal Matrix3x2 World => world;

    /// <summary>Whether this kind draws anything itself; containers do not.</summary>
    protected virtual bool DrawsSelf => false;

    /// <summary>Whether this kind places its children itself (<see cref="Arrange"/>).</summary>
    protected virtual bool ArrangesChildren => false;

    /// <summary>Multiplies the opacity of the children, on top of <see cref="GroupAlpha"/>.</summary>
    protected virtual float ChildAlpha => 1f;

    public void SetActive(bool shown)
    {
        if (activeSelf == shown)
        {
            return;
        }

        activeSelf = shown;

        // A container may skip hidden children, so it lays out again.
        if (Parent is { ArrangesChildren: true } container)
        {
            container.MarkDirty();
        }
    }

    /// <summary>Adds <paramref name="child"/> as the last (topmost) child, taking it from any other parent.</summary>
    public T Add<T>(T child)
        where T : UiElement => Insert(children.Count, child);

    /// <summary>Inserts <paramref name="child"/> at <paramref name="index"/> among the children.</summary>
    public T Insert<T>(int index, T child)
        where T : UiElement
    {
        ArgumentNullException.ThrowIfNull(child);
        if (IsDestroyed || child.IsDestroyed)
        {
            throw new InvalidOperationException("A destroyed element cannot be added or take children.");
        }

        for (var e = this; e is not null; e = e.Parent)
        {
            if (e == child)
            {
                throw new InvalidOperationException("An element cannot be placed inside itself.");
            }
        }

        if (child.Parent == this)
        {
            index = Math.Min(index, children.Count - 1);
        }

        child.Remove();
        children.Insert(Math.Clamp(index, 0, children.Count), child);
        child.Parent = this;
        child.Join(Root);
        child.MarkDirty();
        if (ArrangesChildren)
        {
            MarkDirty();
        }

        return child;
    }

    /// <summary>
    /// Moves the element under <paramref name="parent"/> as its topmost child. With
    /// <paramref name="keepWorldPlace"/> it stays where it is on the canvas, at the same size: its
    /// offsets are changed to make up for the new parent's place, keeping its anchors.
    /// </summary>
    public void SetParent(UiElement parent, bool keepWorldPlace = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (!keepWorldPlace)
        {
            parent.Add(this);
            return;
        }

        var at = WorldPosition;
        var across = Vector2.TransformNormal(new Vector2(rect.Width, 0), world);
        var down = Vector2.TransformNormal(new Vector2(0, rect.Height), world);
        parent.Add(this);
        parent.EnsureLayout();
        if (Matrix3x2.Invert(parent.world, out var inverse))
        {
            var w = Vector2.TransformNormal(across, inverse).Length() / (scale.X == 0f ? 1f : MathF.Abs(scale.X));
            var h = Vector2.TransformNormal(down, inverse).Length() / (scale.Y == 0f ? 1f : MathF.Abs(scale.Y));
            Size = new Vector2(w, h);
            WorldPosition = at;
        }
    }

    /// <summary>Takes the element out of its parent; it stays usable and can be added again.</summary>
    public void Remove()
    {
        if (Parent is null)
        {
            return;
        }

        Root?.Leaving(this);
        Parent.children.Remove(this);
        if (Parent.ArrangesChildren)
        {
            Parent.MarkDirty();
        }

        Parent = null;
        arranged = null;
        Join(null);
        MarkDirty();
    }

    /// <summary>Moves the element to the front of its siblings: drawn last, hit first.</summary>
    public void BringToFront() => SiblingIndex = int.MaxValue;

    /// <summary>Moves the element behind its siblings.</summary>
    public void SendToBack() => SiblingIndex = 0;

    /// <summary>Anchors the element to fill its parent, <paramref name="inset"/> units in from every side.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new(-2f * inset);
        anchoredPosition = new Vector2(inset) + (sizeDelta * pivot);
        MarkDirty();
    }

    /// <summary>Anchors the element at one point of its parent with a fixed size and an offset from that point.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        MarkDirty();
    }

    /// <summary>
    /// Turns the anchor box into a fixed box: both anchors move to the middle of the parent, and the
    /// size and offset become the ones that keep the rectangle the element has now. An element laid
    /// out by fractions of its parent can then be moved by units from the parent's middle (a dragged
    /// tile, a thumbstick's knob) and keeps its size when it is moved.
    /// </summary>
    public void AnchorBoxToFixedBox()
    {
        var r = Rect;
        var parent = ParentRect();
        anchorMin = new Vector2(0.5f);
        anchorMax = anchorMin;
        sizeDelta = r.Size;
        anchoredPosition = PivotPoint(r, pivot) - (parent.Position + (parent.Size * 0.5f));
        MarkDirty();
    }

    /// <summary>The first descendant with this name, depth first, or null.</summary>
    public UiElement? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name)
            {
                return c;
            }

            if (c.Find(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first descendant of kind <typeparamref name="T"/>, depth first, or null.</summary>
    public T? FindFirst<T>()
        where T : UiElement
    {
        foreach (var c in children)
        {
            if (c is T t)
            {
                return t;
            }

            if (c.FindFirst<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>True when this element is <paramref name="ancestor"/> or lies inside it.</summary>
    public bool IsInside(UiElement ancestor)
    {
        for (var e = this; e is not null; e = e.Parent)
        {
            if (e == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A deep copy of this element and its children: geometry, looks, texts and flags. Event
    /// listeners are not copied, and the copy is pressed, hovered and focused by nothing. With a
    /// <paramref name="parent"/>, the copy is added to it as its topmost child.
    /// </summary>
    public UiElement Clone(UiElement? parent = null)
    {
        var copy = CloneTree();
        parent?.Add(copy);
        return copy;
    }

    /// <summary>
    /// Destroys the element and its children: it leaves its parent, releases any press or focus it
    /// holds, and is never drawn or hit again.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        Remove();
        MarkDestroyed();
    }

    /// <summary>True when the canvas point lies on this element as drawn.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        EnsureLayout();
        return Hits(canvasPoint);
    }

    /// <summary>The canvas point in this element's own space (the space of <see cref="Rect"/>).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        EnsureLayout();
        return invertible ? Vector2.Transform(canvasPoint, inverseWorld) : canvasPoint;
    }

    public override string ToString() => GetType().Name + " " + Name;

    internal void AttachAsCanvas(UiRoot root) => Join(root);

    internal void LayoutTree(RectF parentRect, in Matrix3x2 parentWorld, bool force)
    {
        if (dirty || force)
        {
            rect = ComputeRect(parentRect);
            var p = PivotPoint(rect, pivot);
            var local = Matrix3x2.Identity;
            if (scale != Vector2.One || rotation != 0f)
            {
                local = Matrix3x2.CreateScale(scale, p) * Matrix3x2.CreateRotation(-rotation * DegreesToRadians, p);
            }

            world = local * parentWorld;
            invertible = Matrix3x2.Invert(world, out inverseWorld);
            dirty = false;
            force = true;
            if (ArrangesChildren)
            {
                Arrange(padding.Inside(rect));
            }
        }

        var content = padding.Inside(rect);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].LayoutTree(content, world, force);
        }
    }

    internal UiElement? HitTree(Vector2 canvasPoint)
    {
        if (!ShownSelf)
        {
            return null;
        }

        var inside = Hits(canvasPoint);
        if (inside || !ClipChildren)
        {
            for (var i = children.Count - 1; i >= 0; i--)
            {
                if (children[i].HitTree(canvasPoint) is { } hit)
                {
                    return hit;
                }
            }
        }

        return inside && ReceivesHits ? this : null;
    }

    internal void DrawTree(UiPainter painter, float parentAlpha)
    {
        if (!ShownSelf)
        {
            return;
        }

        var alpha = parentAlpha * groupAlpha;
        if (alpha <= 0f)
        {
            return;
        }

        if (DrawsSelf)
        {
            painter.Begin(rect, world, alpha);
            OnDraw(painter);
            painter.End();
        }

        if (children.Count == 0)
        {
            return;
        }

        if (ClipChildren && !painter.PushClip(Bounds(rect, world)))
        {
            painter.PopClip();
            return;
        }

        var childAlpha = alpha * ChildAlpha;
        for (var i = 0; i < children.Count; i++)
        {
            if (DrawsChild(children[i]))
            {
                children[i].DrawTree(painter, childAlpha);
            }
        }

        if (ClipChildren)
        {
            painter.PopClip();
        }
    }

    /// <summary>
    /// For containers: places the children in <paramref name="content"/> (the rectangle less the
    /// padding) with <see cref="PlaceChild"/>, reading the sizes they ask for from their <see cref="SizeDelta"/>.
    /// </summary>
    protected virtual void Arrange(RectF content)
    {
    }

    /// <summary>Whether a shown child is drawn this frame; a container that shows only part of its children skips the rest.</summary>
    protected virtual bool DrawsChild(UiElement child) => true;

    /// <summary>The mouse wheel turned by <paramref name="notches"/> over this element; true when the element took it.</summary>
    protected internal virtual bool OnWheel(float notches) => false;

    /// <summary>Gives a child of a container its rectangle, in the container's space.</summary>
    protected static void PlaceChild(UiElement child, RectF r)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.arranged = r;
        child.dirty = true;
    }

    /// <summary>Draws the element's own look; <see cref="UiPainter.Rect"/> is its rectangle in window pixels.</summary>
    protected virtual void OnDraw(UiPainter painter)
    {
    }

    /// <summary>Clears what a copy must not share with its original: listeners, caches, input state.</summary>
    protected virtual void OnCloned()
    {
    }

    /// <summary>Work each frame before layout, for kinds that move by themselves; see <see cref="Ticks"/>.</summary>
    protected virtual void Tick(float deltaSeconds)
    {
    }

    /// <summary>Kinds that return true get <see cref="Tick"/> every frame while they are shown in an interface.</summary>
    protected virtual bool Ticks => false;

    /// <summary>Marks the layout of this element (and so of its children) for recomputing.</summary>
    protected void MarkDirty()
    {
        dirty = true;
        if (Parent is { ArrangesChildren: true } container && !container.dirty)
        {
            // The size a child asks for is what its container lays out by.
            container.MarkDirty();
        }

        Root?.InvalidateLayout();
    }

    internal void RunTick(float deltaSeconds) => Tick(deltaSeconds);

    private static Vector2 PivotPoint(RectF r, Vector2 pivot) => r.Position + (r.Size * pivot);

    private Vector2 AnchorSpan(RectF parentRect) => (anchorMax - anchorMin) * parentRect.Size;

    private static RectF Bounds(RectF r, in Matrix3x2 m)
    {
        if (m.M12 == 0f && m.M21 == 0f)
        {
            var a = Vector2.Transform(r.Position, m);
            var b = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }

        var p0 = Vector2.Transform(r.Position, m);
        var p1 = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        var p2 = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
        var p3 = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        var lo = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var hi = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        return new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    private bool Hits(Vector2 canvasPoint) =>
        invertible && rect.Contains(Vector2.Transform(canvasPoint, inverseWorld));

    private RectF ComputeRect(RectF parentRect)
    {
        if (arranged is { } placed && Parent is { ArrangesChildren: true })
        {
            return placed;
        }

        var boxMin = parentRect.Position + (anchorMin * parentRect.Size);
        var span = (anchorMax - anchorMin) * parentRect.Size;
        var size = span + sizeDelta;
        var pivotAt = boxMin + (span * pivot) + anchoredPosition;
        var topLeft = pivotAt - (size * pivot);
        return new RectF(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    private Vector2 AnchorReference(RectF parentRect)
    {
        var boxMin = parentRect.Position + (anchorMin * parentRect.Size);
        return boxMin + ((anchorMax - anchorMin) * parentRect.Size * pivot);
    }

    private RectF ParentRect()
    {
        EnsureLayout();
        return Parent is null ? default : Parent.padding.Inside(Parent.rect);
    }

    private Vector2 ParentPivotPoint() => Parent is null ? Vector2.Zero : PivotPoint(Parent.rect, Parent.pivot);

    private void EnsureLayout()
    {
        if (Root is not null)
        {
            Root.Layout();
            return;
        }

        var top = this;
        while (top.Parent is not null)
        {
            top = top.Parent;
        }

        top.LayoutTree(default, Matrix3x2.Identity, false);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            MarkDirty();
        }
    }

    private void Join(UiRoot? root)
    {
        if (Root == root)
        {
            return;
        }

        if (Ticks)
        {
            Root?.RemoveTicker(this);
            root?.AddTicker(this);
        }

        Root = root;
        foreach (var c in children)
        {
            c.Join(root);
        }
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in children)
        {
            c.MarkDestroyed();
        }
    }

    private UiElement CloneTree()
    {
        var copy = (UiElement)MemberwiseClone();
        copy.children = new List<UiElement>(children.Count);
        copy.Parent = null;
        copy.Root = null;
        copy.dirty = true;
        copy.OnCloned();
        foreach (var c in children)
        {
            var childCopy = c.CloneTree();
            childCopy.Parent = copy;
            copy.children.Add(childCopy);
        }

        return copy;
    }
}
