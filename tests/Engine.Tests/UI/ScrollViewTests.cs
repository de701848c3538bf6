using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A scroll view as the game builds it: a masked viewport of 300 x 150 (screen x 100..400, y 100..250)
/// holding a content rectangle anchored at its top left, laid out by a grid and sized by a fitter.
/// </summary>
public class ScrollViewTests : PointerFixture
{
    private readonly ScrollView _scroll;
    private readonly LayoutRect _content;
    private readonly GridLayout _grid;

    public ScrollViewTests()
    {
        Image view = Box(CanvasObject, "view", new(100, 100), new(300, 150), handler: false);
        view.sceneObject.AttachComponent<RectClip>();
        var content = Add<GridLayout>(view.sceneObject, "content", new(0, 1), new(0, 1), new(0, 1), new(300, 0), Vector2.Zero);
        _grid = content;
        _grid.padding = new RectOffset(5, 5, 5, 5);
        _grid.cellSize = new Vector2(90, 40);
        _grid.spacing = new Vector2(10, 10);
        _grid.constraint = GridLayout.Constraint.FixedColumnCount;
        _grid.constraintCount = 3;
        content.sceneObject.AttachComponent<FitToContent>().verticalFit = FitToContent.FitMode.PreferredSize;
        _content = content.layoutRect;
        for (int i = 0; i < 11; i++)
            Add<Image>(content.sceneObject, "cell" + i, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 10), Vector2.Zero);
        _scroll = view.sceneObject.AttachComponent<ScrollView>();
        _scroll.content = _content;
        _scroll.horizontal = false;
        DrawFrame();
    }

    [Fact]
    public void TheGridPlacesCellsRowByRowAndTheFitterSizesTheContent()
    {
        // 11 cells in 3 columns: 4 rows of 40 with 10 between, and 5 of padding above and below.
        Assert.Equal(new Vector2(300, 200), _content.rect.size);
        var expected = new (int Index, Rect World)[]
        {
            (0, new Rect(105, 250 - 45, 90, 40)),
            (2, new Rect(305, 250 - 45, 90, 40)),
            (3, new Rect(105, 250 - 95, 90, 40)),
            (10, new Rect(205, 250 - 195, 90, 40)),
        };
        foreach (var (index, world) in expected)
            Assert.Equal(world, WorldRect((LayoutRect)_content.GetChild(index)));
    }

    [Fact]
    public void AddingACellRelaysTheGridOutBeforeTheNextDrawing()
    {
        Add<Image>(_content.sceneObject, "cell11", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), Vector2.Zero);
        Add<Image>(_content.sceneObject, "cell12", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), Vector2.Zero);
        DrawFrame();

        Assert.Equal(250f, _content.rect.height); // a fifth row
        Assert.Equal(new Rect(105, 250 - 245, 90, 40), WorldRect((LayoutRect)_content.GetChild(12)));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 50f)] // content 200 tall in a 150 view: 50 hidden
    [InlineData(0.5f, 25f)]
    public void NormalisedPositionsRunFromBottomToTop(float normalised, float contentY)
    {
        _scroll.verticalNormalizedPosition = normalised;

        Assert.Equal(contentY, _content.anchorOffset.Y, 3);
        Assert.Equal(normalised, _scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void ContentThatFitsTheViewReadsAsTheBottom()
    {
        _grid.constraintCount = 11; // one row: 50 tall
        _grid.cellSize = new Vector2(20, 40);
        DrawFrame();

        Assert.Equal(50f, _content.rect.height);
        Assert.Equal(0f, _scroll.verticalNormalizedPosition);
    }

    public static TheoryData<ScrollView.MovementType, float, float> DragCases => new()
    {
        // movement, pointer moved up by, content y at the end of the drag
        { ScrollView.MovementType.Clamped, 30f, 30f },
        { ScrollView.MovementType.Clamped, 120f, 50f }, // stops at the bottom edge
        { ScrollView.MovementType.Clamped, -40f, 0f }, // and at the top edge
        { ScrollView.MovementType.Unrestricted, 120f, 120f },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void DraggingMovesTheContentWithinItsMovementRule(ScrollView.MovementType movement, float up, float expectedY)
    {
        _scroll.movementType = movement;
        _scroll.inertia = false;

        // The drag begins 10 px from the press (the threshold); the content follows from there.
        Play("move 200 150; down 0", "move 200 160", $"move 200 {160 + up}");

        Assert.Equal(expectedY, _content.anchorOffset.Y, 3);
        Play("up 0");
    }

    [Fact]
    public void ElasticContentPulledPastItsEdgeLagsThePointerAndSpringsBack()
    {
        _scroll.movementType = ScrollView.MovementType.Elastic;
        _scroll.inertia = false;

        Play("move 200 150; down 0", "move 200 140", "move 200 80");
        float pulled = _content.anchorOffset.Y;

        // 60 past the top edge, pulled against a spring: less than the pointer moved, but some.
        Assert.InRange(pulled, -59f, -1f);

        Play("up 0");
        float previous = _content.anchorOffset.Y;
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            float y = _content.anchorOffset.Y;
            Assert.True(y >= previous && y <= 0f, "frame " + i + ": " + y + " after " + previous);
            previous = y;
        }
        Assert.InRange(_content.anchorOffset.Y, -0.01f, 0f);
    }

    [Fact]
    public void InertiaCarriesTheContentOnAfterTheReleaseAndSlowsDown()
    {
        _scroll.movementType = ScrollView.MovementType.Unrestricted;
        _scroll.inertia = true;

        Play("move 200 150; down 0", "move 200 160", "move 200 170", "move 200 180", "up 0");
        float released = _content.anchorOffset.Y;
        Frames(1);
        float first = _content.anchorOffset.Y - released;
        Frames(10);
        float later = _content.anchorOffset.Y;
        Frames(1);
        float lastStep = _content.anchorOffset.Y - later;

        Assert.True(first > 0f, "no glide after the release");
        Assert.InRange(lastStep, 0.0001f, first);
    }

    [Fact]
    public void TheScrollWheelMovesTheContentByTheSensitivity()
    {
        _scroll.movementType = ScrollView.MovementType.Clamped;
        _scroll.scrollSensitivity = 20f;

        // Wheel towards the user shows what lies further down: the content moves up.
        Play("move 200 150; scroll 0 -1");
        Assert.Equal(20f, _content.anchorOffset.Y, 3);
        Play("scroll 0 -5");
        Assert.Equal(50f, _content.anchorOffset.Y, 3);
    }

    [Fact]
    public void DraggingACellScrollsAndSendsNoClickToTheCell()
    {
        _scroll.movementType = ScrollView.MovementType.Clamped;
        _scroll.inertia = false;
        ((LayoutRect)_content.GetChild(0)).sceneObject.AttachComponent<EventSystemTests.PressOnly>().log = Log;

        Play("move 150 225; down 0", "move 150 235", "move 150 255", "up 0");

        Assert.Equal(20f, _content.anchorOffset.Y, 3);
        Assert.Equal(["cell0:down", "cell0:up"], Log);
    }
}
