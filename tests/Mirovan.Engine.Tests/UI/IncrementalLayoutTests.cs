/*
 * Applies named changes to one prepared UI tree and has LayoutCheck compare the following layout
 * passes with full ones. The constructor builds the tree and settles it, so a test starts with no
 * layout work pending. Tree.Changes feeds two tests: one gives each change a fresh tree, the other
 * piles them all on a single tree with frames in between. The remaining tests cover rectangles
 * read before a pass, a pass with nothing to do, deep nesting and changes made while a popup is
 * hidden.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Engine.Tests.UI;

/// <summary>
/// The layout pass looks only at what changed, and leaves every rectangle as a full pass would: each kind of
/// change is made to a tree of canvases, stretched panels, plain containers, nested layout groups and a hidden
/// popup, and every pass after it is checked against a full pass from the same state.
/// </summary>
[Collection("GameHost")]
public sealed class IncrementalLayoutTests : UIFixture
{
    private readonly Tree m_tree;

    public IncrementalLayoutTests()
    {
        // Built in the constructor body because a field initialiser would run before the base
        // constructor, and so before the fixture is set up.
        m_tree = new Tree();
        // Repeated passes use up the marks left by building the tree, so that what a test sees
        // later comes from its own change.
        for (int i = 0; i < 3; i++)
        {
            LayoutCheck.PassMatchesFullPass();
        }
    }

    /// <summary>
    /// Only the keys go to xunit, which names the cases by them; the test looks the action up
    /// again. An entry added to the dictionary is therefore covered without further work.
    /// </summary>
    public static TheoryData<string> Changes => [.. Tree.Changes.Keys];

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryPassAfterAChangeMatchesAFullPass(string change)
    {
        Tree.Changes[change](m_tree);
        // The first pass lays out the change. The later ones catch work left over or put off, such
        // as a size that one pass sets and the next has to take up.
        for (int i = 0; i < 4; i++)
        {
            LayoutCheck.PassMatchesFullPass();
        }
    }

    [Fact]
    public void ChangesBetweenFramesOfAPlayingHostMatchAFullPass()
    {
        // The changes add up, because xunit makes one instance for this test and m_tree is not
        // rebuilt. A failure can thus depend on an earlier change, while the theory above shows
        // whether the change fails alone.
        foreach ((string _, Action<Tree> change) in Tree.Changes)
        {
            change(m_tree);
            // The frame runs its own layout before the check, so the comparison shows whether that
            // frame left anything wrong that an incremental pass would overlook.
            host.Step();
            LayoutCheck.PassMatchesFullPass();
        }
    }

    [Fact]
    public void ARectangleReadBetweenPassesIsResolvedAsBefore()
    {
        // Takes the panel from 680 x 1180 to 420 x 780 units. The leaf below is then read with no
        // pass in between, so the read itself must take account of the pending change.
        m_tree.panel.sizeDelta = new Vector2(-300f, -500f);
        Rect read = m_tree.leaf.rect;
        Vector2 position = m_tree.leaf.anchoredPosition;
        LayoutCheck.PassMatchesFullPass();
        // The pass must not move what a caller has already read, or code that places things by
        // that value would be off by a frame.
        Assert.Equal(read, m_tree.leaf.rect);
        Assert.Equal(position, m_tree.leaf.anchoredPosition);
    }

    [Fact]
    public void AnIdlePassLooksAtNoRectangle()
    {
        // Transforms put where the layout would not have them, without telling it: a pass that resolved the leaf,
        // or arranged the column, would take the move over and put the transform back in line.
        var aside = new Vector3(7f, 7f, 0f);
        m_tree.leaf.transform.SetLocalPositionByLayout(aside);
        m_tree.items[0].transform.SetLocalPositionByLayout(aside);
        // Runs a direct pass and then a whole frame, so neither route may touch an unmarked
        // rectangle.
        UILayout.UpdateAll();
        host.Step();
        Assert.Equal(aside, m_tree.leaf.transform.localPosition);
        Assert.Equal(aside, m_tree.items[0].transform.localPosition);
    }

    [Fact]
    public void ARectangleDeepInATreeIsReadAsItsAncestorsSizeIt()
    {
        // Each level takes 80 % and 90 % of its parent, less 3 and 5 units, about an off-centre pivot.
        RectTransform level = m_tree.panel;
        Vector2 size = m_tree.panel.rect.size;
        // Fourteen levels shrink the size to about 15.6 x 231.4, still positive. Many more would
        // turn the width negative, since each level takes off 3 units as well as a fifth.
        for (int i = 0; i < 14; i++)
        {
            level = NewRect($"Level{i}", level.transform, new Vector2(i, -i), new Vector2(-3f, -5f));
            // The anchors span 0.9 - 0.1 = 0.8 of the parent's width and 0.95 - 0.05 = 0.9 of its
            // height. Setting them must leave the size delta alone, as the expected size relies on
            // it.
            level.anchorMin = new Vector2(0.1f, 0.05f);
            level.anchorMax = new Vector2(0.9f, 0.95f);
            level.pivot = new Vector2(0.25f, 0.75f);
            // The same sum done by hand: the first level is 680 * 0.8 - 3 = 541 wide and 1180 *
            // 0.9 - 5 = 1057 high. The position (i, -i) moves a level but plays no part in its
            // size.
            size = Vector2.Scale(size, new Vector2(0.8f, 0.9f)) + new Vector2(-3f, -5f);
        }

        LayoutCheck.PassMatchesFullPass();
        Rect deepest = level.rect;
        Assert.Equal(size.x, deepest.width, 3);
        Assert.Equal(size.y, deepest.height, 3);
        // A rectangle is measured from its pivot, so its left edge lies a quarter of the width
        // before zero and its bottom edge three quarters of the height below. Three decimals leave
        // room for float rounding over the levels.
        Assert.Equal(-0.25f * size.x, deepest.xMin, 3);
        Assert.Equal(-0.75f * size.y, deepest.yMin, 3);
    }

    [Fact]
    public void AChangeInsideAHiddenPopupIsLaidOutWhenThePopupShows()
    {
        m_tree.popupChild.sizeDelta = new Vector2(33f, 44f);
        // Moves the transform directly, not through anchoredPosition. The layout has to take this
        // over as the new anchored position, even though the object is inactive when it happens.
        m_tree.popupChild.transform.localPosition = new Vector3(5f, 6f, 0f);
        // A pass while the popup is hidden must not lose the change, which is still needed once
        // the popup shows.
        LayoutCheck.PassMatchesFullPass();
        m_tree.popup.gameObject.SetActive(true);
        LayoutCheck.PassMatchesFullPass();
        Assert.Equal(new Vector2(5f, 6f), m_tree.popupChild.anchoredPosition);
    }

    /// <summary>The tree the changes are made to.</summary>
    public sealed class Tree
    {
        public Tree()
        {
            canvas = NewCanvas("Canvas");
            scaler = canvas.gameObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            // On the 1080 x 1920 screen both ratios are 1.5, so the canvas measures 720 x 1280
            // units, and the panel inside its offsets 680 x 1180.
            scaler.referenceResolution = new Vector2(720f, 1280f);
            scaler.matchWidthOrHeight = 0.5f;
            panel = NewStretched("Panel", canvas.transform);
            panel.offsetMin = new Vector2(20f, 40f);
            panel.offsetMax = new Vector2(-20f, -60f);
            panel.pivot = new Vector2(0.3f, 0.7f);
            // Has no RectTransform, so the leaf has to find its parent rectangle through a plain
            // transform.
            var plain = new GameObject("Plain", panel.transform);
            leaf = NewRect("Leaf", plain.transform, new Vector2(10f, 20f), new Vector2(50f, 60f));
            corner = NewRect("Corner", panel.transform, new Vector2(-15f, 25f), new Vector2(80f, 30f));
            // Fixed to the right edge across and stretched over the lower half upward: 80 wide and
            // 1180 / 2 + 30 = 620 high. One rectangle thus covers both kinds of axis.
            corner.anchorMin = new Vector2(1f, 0f);
            corner.anchorMax = new Vector2(1f, 0.5f);

            column = NewRect("Column", panel.transform, Vector2.zero, new Vector2(400f, 900f)).gameObject.AddComponent<VerticalLayoutGroup>();
            column.padding = new RectOffset(10, 12, 14, 16);
            column.spacing = 8f;
            // Spare height is not shared out by force, so changes to preferred and flexible
            // heights show in the result.
            column.childForceExpandHeight = false;
            for (int i = 0; i < 3; i++)
            {
                RectTransform item = NewRect($"Item{i}", column.transform, Vector2.zero, new Vector2(100f, 50f + (10f * i)));
                LayoutElement element = item.gameObject.AddComponent<LayoutElement>();
                // Differs from the item's own height (70 against 50 for the first), so it matters
                // which of the two the group uses.
                element.preferredHeight = 70f + (5f * i);
                items.Add(item);
            }

            // A group inside a group: the column arranges the row, and the row then arranges its
            // cells, so a change in one can call for work in the other.
            row = NewRect("Row", column.transform, Vector2.zero, new Vector2(100f, 100f)).gameObject.AddComponent<HorizontalLayoutGroup>();
            // The cells keep their own widths, which makes the alignment and the size deltas below
            // count.
            row.childControlWidth = false;
            row.childAlignment = TextAnchor.MiddleCenter;
            for (int i = 0; i < 2; i++)
            {
                RectTransform cell = NewStretched($"Cell{i}", row.transform);
                cell.sizeDelta = new Vector2(40f + (20f * i), 10f);
                cells.Add(cell);
            }

            popup = NewStretched("Popup", canvas.transform);
            popupChild = NewRect("PopupChild", popup.transform, new Vector2(1f, 2f), new Vector2(300f, 200f));
            // Hidden only after its child exists, so the tree holds inactive rectangles from the
            // start.
            popup.gameObject.SetActive(false);

            other = NewCanvas("Other", sortingOrder: 5);
            // A canvas within a canvas: not a root, so it is laid out as part of the outer one.
            nested = NewStretched("Nested", other.transform).gameObject.AddComponent<Canvas>();
            nestedChild = NewRect("NestedChild", nested.transform, new Vector2(3f, 4f), new Vector2(120f, 40f));

            // Stays outside the canvases; copying it brings rectangles into the tree that no pass
            // has seen there.
            template = Templates.Create("Template");
            RectTransform.Of(template).sizeDelta = new Vector2(222f, 111f);
            NewStretched("TemplateChild", template.transform).offsetMin = new Vector2(5f, 5f);
        }

        /// <summary>
        /// Order matters to the test that runs them all on one tree: an entry that removes
        /// something, such as the LayoutElement of items[0] or the whole of items[2], has to come
        /// after those that use it. An entry may also act on something else there: "rectangle
        /// added" gives the plain container a RectTransform when run alone, but after the first
        /// reparenting the leaf's parent is the corner.
        /// </summary>
        public static Dictionary<string, Action<Tree>> Changes { get; } = new()
        {
            ["anchorMin"] = t => t.panel.anchorMin = new Vector2(0.1f, 0.05f),
            ["anchorMax"] = t => t.corner.anchorMax = new Vector2(1f, 0.9f),
            ["pivot"] = t => t.panel.pivot = new Vector2(0.9f, 0.1f),
            ["sizeDelta"] = t => t.panel.sizeDelta = new Vector2(-100f, -333f),
            ["anchoredPosition"] = t => t.leaf.anchoredPosition = new Vector2(-70f, 3f),
            ["offsetMin"] = t => t.panel.offsetMin = new Vector2(1f, 2f),
            ["offsetMax"] = t => t.panel.offsetMax = new Vector2(-3f, -4f),
            ["size with anchors"] = t => t.corner.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 17f),
            ["transform moved"] = t => t.corner.transform.localPosition = new Vector3(12f, 13f, 1f),
            ["group child moved"] = t => t.items[1].transform.localPosition = new Vector3(50f, 60f, 0f),
            ["canvas scaled by hand"] = t => t.canvas.transform.localScale = new Vector3(2f, 2f, 2f),
            ["reparented, world pose kept"] = t => t.leaf.transform.SetParent(t.corner.transform, true),
            ["reparented, local pose kept"] = t => t.corner.transform.SetParent(t.popupChild.transform.parent!.parent, false),
            ["reparented across canvases"] = t => t.items[0].transform.SetParent(t.nestedChild.transform, false),
            ["reparented out of every canvas"] = t => t.cells[0].transform.SetParent(null, false),
            ["sibling order"] = t => t.items[2].transform.SetAsFirstSibling(),
            ["screen resized"] = _ => DeviceScreen.SetResolution(1242, 2688),
            ["safe area"] = _ => DeviceScreen.safeArea = new Rect(0f, 100f, 1080f, 1700f),
            ["dpi"] = t => (t.scaler.uiScaleMode, DeviceScreen.dpi) = (CanvasScaler.ScaleMode.ConstantPhysicalSize, 300f),
            ["reference resolution"] = t => t.scaler.referenceResolution = new Vector2(1080f, 1920f),
            ["match width or height"] = t => t.scaler.matchWidthOrHeight = 1f,
            ["scaler off"] = t => t.scaler.enabled = false,
            ["canvas scale factor"] = t => (t.scaler.enabled, t.canvas.scaleFactor) = (false, 1.5f),
            ["render mode"] = t => t.canvas.renderMode = RenderMode.WorldSpace,
            ["outer canvas off"] = t => t.other.enabled = false,
            ["nested canvas off"] = t => t.nested.enabled = false,
            ["spacing"] = t => t.column.spacing = 30f,
            ["padding"] = t => t.column.padding.top = 100,
            ["padding replaced"] = t => t.row.padding = new RectOffset(5, 6, 7, 8),
            ["alignment"] = t => t.row.childAlignment = TextAnchor.LowerRight,
            ["reverse"] = t => t.column.reverseArrangement = true,
            ["control width"] = t => t.column.childControlWidth = false,
            ["expand width"] = t => t.row.childForceExpandWidth = false,
            ["group off"] = t => t.column.enabled = false,
            ["preferred height"] = t => t.items[0].GetComponent<LayoutElement>()!.preferredHeight = 200f,
            ["ignore layout"] = t => t.items[1].GetComponent<LayoutElement>()!.ignoreLayout = true,
            ["flexible"] = t => t.items[2].GetComponent<LayoutElement>()!.flexibleHeight = 2f,
            ["element added"] = t => t.cells[1].gameObject.AddComponent<LayoutElement>().minWidth = 90f,
            ["element removed"] = t => EngineObject.DestroyImmediate(t.items[0].GetComponent<LayoutElement>()),
            ["cell stretched"] = t => t.cells[1].anchorMax = new Vector2(1f, 0.5f),
            ["group child off"] = t => t.items[1].gameObject.SetActive(false),
            ["popup on"] = t => t.popup.gameObject.SetActive(true),
            ["group child destroyed"] = t => EngineObject.DestroyImmediate(t.items[2].gameObject),
            ["template copied"] = t => EngineObject.Instantiate(t.template, t.column.transform),
            ["tree copied"] = t => EngineObject.Instantiate(t.row.gameObject, t.panel.transform),
            ["child created"] = t => NewRect("New", t.row.transform, new Vector2(1f, 1f), new Vector2(9f, 9f)),
            ["rectangle added"] = t => RectTransform.Of(t.leaf.transform.parent!.gameObject).sizeDelta = new Vector2(10f, 10f),
        };

        public Canvas canvas { get; }

        public CanvasScaler scaler { get; }

        public RectTransform panel { get; }

        public RectTransform leaf { get; }

        public RectTransform corner { get; }

        public VerticalLayoutGroup column { get; }

        /// <summary>
        /// Keeps its entries when a change reparents or destroys an item, so an index always means
        /// the item created at that place, not its present position in the column.
        /// </summary>
        public List<RectTransform> items { get; } = [];

        public HorizontalLayoutGroup row { get; }

        public List<RectTransform> cells { get; } = [];

        public RectTransform popup { get; }

        public RectTransform popupChild { get; }

        public Canvas other { get; }

        public Canvas nested { get; }

        public RectTransform nestedChild { get; }

        public GameObject template { get; }
    }
}
