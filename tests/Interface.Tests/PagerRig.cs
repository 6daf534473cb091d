using System.Numerics;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>An index provider the test drives: raises its events when told and records what it is asked.</summary>
public sealed class FakeIndexProvider : Behaviour, IIndexProvider
{
    public EngineEvent Setup = new();
    public EngineEventInt Changed = new();
    public bool IsSetUp = true;
    public int Count = 5;
    public int Index;
    public readonly List<int> Asked = new();

    public bool DidSetup() => IsSetUp;
    public EngineEvent GetSetupEvent() => Setup;
    public int GetOptionCount() => Count;
    public int GetCurrentIndex() => Index;
    public EngineEventInt GetIndexChangedEvent() => Changed;
    public void SetCurrentIndex(int index) => Asked.Add(index);

    public void Raise(int index)
    {
        Index = index;
        Changed.Invoke(index);
    }
}

/// <summary>
/// A pager on a screen canvas scaled 1 (540x960): a 400x300 viewport in the middle of the screen with a
/// scroll view over a content of <c>pages</c> pages of 400 each, the view set up at once; its provider is
/// the view itself, or a <see cref="FakeIndexProvider"/> on the view's parent.
/// </summary>
public sealed class PagerRig
{
    public const float PageWidth = 400f;
    public static readonly Vector2 ViewCentre = new(270f, 480f);
    /// <summary>A point off the viewport, where a press reaches no scroll view.</summary>
    public static readonly Vector2 OffView = new(270f, 100f);

    public CustomHorizontalScrollRectView View = null!;
    public ScrollRect Scroll = null!;
    public FakeIndexProvider? Provider;
    public readonly List<int> Focused = new();

    public float Position => Scroll.HorizontalNormalizedPosition;

    public static PagerRig Build(HeadlessFixture f, int pages = 5, bool externalProvider = false,
        ScrollRect.MovementType movement = ScrollRect.MovementType.Unrestricted, Action<CustomHorizontalScrollRectView>? configure = null)
    {
        var rig = new PagerRig();
        f.BuildScene(_ =>
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var canvasObject = new SceneObject("Canvas", true);
            canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<GraphicRaycaster>();
            var root = (RectTransform)canvasObject.Transform;

            var holder = new SceneObject("Pager", true);
            holder.Transform.SetParent(root, false);
            if (externalProvider)
            {
                rig.Provider = holder.AddComponent<FakeIndexProvider>();
                rig.Provider.Count = pages;
            }

            var viewport = new SceneObject("Viewport", true);
            var vrt = (RectTransform)viewport.Transform;
            vrt.SetParent(holder.Transform, false);
            vrt.AnchorMin = vrt.AnchorMax = new Vector2(0.5f, 0.5f);
            vrt.SizeDelta = new Vector2(PageWidth, 300f);
            viewport.AddComponent<Image>();

            var content = new SceneObject("Content", true);
            var crt = (RectTransform)content.Transform;
            crt.SetParent(vrt, false);
            crt.AnchorMin = crt.AnchorMax = crt.Pivot = new Vector2(0f, 0.5f);
            crt.SizeDelta = new Vector2(PageWidth * Math.Max(1, pages), 300f);
            for (int i = 0; i < pages; i++)
            {
                var page = new SceneObject("Page " + i, true);
                var prt = (RectTransform)page.Transform;
                prt.SetParent(crt, false);
                prt.AnchorMin = prt.AnchorMax = prt.Pivot = new Vector2(0f, 0.5f);
                prt.SizeDelta = new Vector2(PageWidth, 300f);
                prt.AnchoredPosition = new Vector2(PageWidth * i, 0f);
                page.AddComponent<CustomHorizontalScrollRectViewItem>();
            }

            rig.Scroll = viewport.AddComponent<ScrollRect>();
            rig.Scroll.Content = crt;
            rig.Scroll.Viewport = vrt;
            rig.Scroll.Vertical = false;
            rig.Scroll.Movement = movement;
            rig.Scroll.Inertia = false;

            rig.View = viewport.AddComponent<CustomHorizontalScrollRectView>();
            rig.View._scrollRect = rig.Scroll;
            rig.View._indexProviderChildObject = externalProvider ? holder : viewport;
            rig.View._setupOnEnable = true;
            configure?.Invoke(rig.View);
        });
        rig.View.OnCurrentFocusedIndexChanged.AddListener(rig.Focused.Add);
        f.Step();
        return rig;
    }

    /// <summary>Steps past a whole snap (0.5 s) and a frame more.</summary>
    public static void StepSnap(HeadlessFixture f) => f.StepSeconds(0.6f);
}
