/*
 * Drives a UIDraggableInt through simulated mouse input in a headless scene and checks the value,
 * the label text and the reported changes. Each test builds a Rig, which creates the canvas,
 * widget and label, subscribes a recording listener and runs one step. Press, MoveTo and Release
 * then queue input and step once, so the widget has reacted by the time they return. Expected
 * values are measured from the value held at the press, so a test that drags twice has to release
 * and press again in between.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace Publisher.Tests;

/// <summary>The draggable number on a 1000x1000 screen: whole steps from the press in the straight modes, the
/// distance curve, the radial mode across the negative x axis, the release and the shown text.</summary>
public class DraggableIntTests
{
    // The widget covers the screen's centre square; presses land in it.
    private static readonly Vector2 Centre = new(500f, 500f);

    /// <summary>
    /// Owns the fixture and one configured widget; disposing it disposes the fixture, which is why
    /// the tests hold it in a using declaration.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessFixture F = new();
        public UIDraggableInt Drag = null!;
        public Text Label = null!;
        public readonly List<float> Heard = new();

        /// <summary>
        /// The optional callback runs last in the scene setup, so it can override what the other
        /// arguments set, and still before the first step, so the widget starts with those
        /// settings.
        /// </summary>
        public Rig(UIDraggableInt.DistanceType mode, float value = 5f, float min = 0f, float max = 10f, Action<UIDraggableInt>? more = null)
        {
            // Fixes the width that drag distances are divided by: at 2 per width, one whole step
            // takes 1000 / 2 = 500 px.
            Screen.SetResolution(1000, 1000);
            F.BuildScene(_ =>
            {
                new SceneObject("EventSystem").AddComponent<EventSystem>();
                var canvas = new SceneObject("Canvas", rectTransform: true);
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<GraphicRaycaster>();
                var area = Rect("Draggable", canvas.Transform, new Vector2(300f, 300f), new Vector2(400f, 400f));
                area.SceneObject.AddComponent<Image>();
                var label = Rect("Value", area, Vector2.Zero, new Vector2(400f, 100f)).SceneObject.AddComponent<Text>();
                // Keeps the label, which is drawn over the widget, out of hit tests so that
                // presses land on the Image.
                label.RaycastTarget = false;
                Label = label;
                Drag = area.SceneObject.AddComponent<UIDraggableInt>();
                Drag.MinimumValue = min;
                Drag.MaximumValue = max;
                Drag.CurrentValue = value;
                Drag.DistanceMode = mode;
                Drag.Text = label;
                more?.Invoke(Drag);
            });
            // Drag is used right after BuildScene, so the scene callback must have run by then.
            // Subscribing before the first step means a report made during that step would also
            // land in Heard.
            Drag.OnValueChanged.AddListener(Heard.Add);
            F.Step();
        }

        /// <summary>
        /// Position and button go into the same step, so the press happens at the given point and
        /// not where the pointer was before.
        /// </summary>
        public void Press(Vector2 at)
        {
            F.Runtime.Input.Feed.MousePosition(at);
            F.Runtime.Input.Feed.MouseButtonDown(0);
            F.Step();
        }

        public void MoveTo(Vector2 at)
        {
            F.Runtime.Input.Feed.MousePosition(at);
            F.Step();
        }

        public void Release()
        {
            F.Runtime.Input.Feed.MouseButtonUp(0);
            F.Step();
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// With anchors and pivot at zero, the anchored position is the lower-left corner measured from
    /// the parent's lower-left corner, so min and size read as plain coordinates.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 min, Vector2 size)
    {
        var rt = (RectTransform)new SceneObject(name, rectTransform: true).Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = min;
        return rt;
    }

    /// <summary>
    /// Steps round down, not towards zero: -1 px is -0.002 of a step and gives -1, so 4, while 499
    /// px is 0.998 and gives 0, so 5. The -3000 px row is -6 steps, and 5 - 6 = -1 is clamped to 0.
    /// Movement across the active axis counts for nothing.
    /// </summary>
    public static IEnumerable<object[]> StraightDrags() => new[]
    {
        // mode, drag (dx, dy), curve on, value after the drag (range 0-10, value 5, 2 per screen width)
        new object[] { UIDraggableInt.DistanceType.Horizontal, -1f, 0f, false, 4f },
        new object[] { UIDraggableInt.DistanceType.Horizontal, 499f, 0f, false, 5f },
        new object[] { UIDraggableInt.DistanceType.Horizontal, 500f, 0f, false, 6f },
        new object[] { UIDraggableInt.DistanceType.Horizontal, 0f, 450f, false, 5f },
        new object[] { UIDraggableInt.DistanceType.Horizontal, -3000f, 0f, false, 0f },
        new object[] { UIDraggableInt.DistanceType.Vertical, 0f, -1f, false, 4f },
        new object[] { UIDraggableInt.DistanceType.Vertical, 0f, 499f, false, 5f },
        new object[] { UIDraggableInt.DistanceType.Vertical, 0f, 500f, false, 6f },
        new object[] { UIDraggableInt.DistanceType.Vertical, 450f, 0f, false, 5f },
        // Along the up-right diagonal only: |(400, 400)| = 565.7 is one step, (300, 400) is 495 short of one.
        new object[] { UIDraggableInt.DistanceType.Both, 400f, 400f, false, 6f },
        new object[] { UIDraggableInt.DistanceType.Both, 300f, 400f, false, 5f },
        new object[] { UIDraggableInt.DistanceType.Both, 300f, -300f, false, 5f },
        new object[] { UIDraggableInt.DistanceType.Both, -1f, 0f, false, 4f },
        // The ease-in-out curve over half the width: 500 px counts in full, 250 px to the left as 125 (still one step down).
        new object[] { UIDraggableInt.DistanceType.Horizontal, 500f, 0f, true, 6f },
        new object[] { UIDraggableInt.DistanceType.Horizontal, -250f, 0f, true, 4f },
        new object[] { UIDraggableInt.DistanceType.Both, 400f, 400f, true, 6f },
    };

    [Theory]
    [MemberData(nameof(StraightDrags))]
    public void A_straight_drag_moves_in_whole_steps_from_the_value_at_the_press(UIDraggableInt.DistanceType mode, float dx, float dy,
        bool curve, float expected)
    {
        using var rig = new Rig(mode, more: d => d.UseDistanceCurve = curve);
        rig.Press(Centre);
        Assert.True(rig.Drag.IsPressed);
        rig.MoveTo(Centre + new Vector2(dx, dy));
        Assert.Equal(expected, rig.Drag.CurrentValue);
        // Indexing the last entry fails on an empty list, so the drag has to report a value even
        // in the rows where it stays at 5.
        Assert.Equal(expected, rig.Heard[^1]);
    }

    /// <summary>
    /// At 10 per width a step is 100 px. The curve spans 500 px, so t = 300 / 500 = 0.6 and the
    /// factor is 0.648; 194 px is 1.94 steps, rounded down to 1, giving 6 instead of 8.
    /// </summary>
    [Theory]
    // ValueDeltaInWidth 10: 300 px is 3 steps straight, but the curve counts it as 194 px (3t^2 - 2t^3 at t = 0.6).
    [InlineData(false, 8f)]
    [InlineData(true, 6f)]
    public void The_distance_curve_shapes_the_drag_by_its_share_of_the_curve_width(bool curve, float expected)
    {
        using var rig = new Rig(UIDraggableInt.DistanceType.Horizontal, more: d =>
        {
            d.UseDistanceCurve = curve;
            d.ValueDeltaInWidth = 10f;
        });
        rig.Press(Centre);
        rig.MoveTo(Centre + new Vector2(300f, 0f));
        Assert.Equal(expected, rig.Drag.CurrentValue);
    }

    [Fact]
    public void A_release_ends_the_drag_and_a_new_press_starts_from_the_new_value()
    {
        using var rig = new Rig(UIDraggableInt.DistanceType.Horizontal);
        rig.Press(Centre);
        rig.MoveTo(Centre + new Vector2(500f, 0f));
        Assert.Equal(6f, rig.Drag.CurrentValue);
        rig.Release();
        Assert.False(rig.Drag.IsPressed);
        // The button is up here, so this move must leave the 6 alone.
        rig.MoveTo(Centre + new Vector2(-400f, 0f));
        Assert.Equal(6f, rig.Drag.CurrentValue);

        rig.MoveTo(Centre);
        rig.Press(Centre);
        rig.MoveTo(Centre + new Vector2(500f, 0f));
        // The second drag counts from 6, the value at the new press; a base still held from the
        // first press would give 6 again.
        Assert.Equal(7f, rig.Drag.CurrentValue);
        Assert.Equal("7.00", rig.Label.Text);
    }

    /// <summary>
    /// The limits of -1000 and 1000 keep clamping out of the differences measured here.
    /// </summary>
    [Fact]
    public void The_radial_mode_follows_the_swept_angle_across_the_negative_x_axis()
    {
        using var rig = new Rig(UIDraggableInt.DistanceType.RadialCW, value: 0f, min: -1000f, max: 1000f, more: d => d.AnglesPerValue = 0.5f);
        static Vector2 At(float degrees) => Centre + 100f * new Vector2(MathF.Cos(degrees * Mathx.Deg2Rad), MathF.Sin(degrees * Mathx.Deg2Rad));
        rig.Press(Centre);
        rig.MoveTo(At(179f));
        // The press is at the centre itself, where no angle is defined, so the value after the
        // first move serves as the baseline and only differences are checked.
        float before = rig.Drag.CurrentValue;
        rig.MoveTo(At(-179f));
        // From 179 to -179 degrees is 2 degrees counter-clockwise. Subtracting the raw angles
        // would give -358 and a change of -179 instead of 1.
        Assert.Equal(2f * 0.5f, rig.Drag.CurrentValue - before, 3);
        // And back again: the clockwise crossing takes the same 2 degrees off.
        rig.MoveTo(At(179f));
        Assert.Equal(before, rig.Drag.CurrentValue, 3);
        // A quarter turn counter-clockwise from 179 degrees adds 90 x AnglesPerValue.
        rig.MoveTo(At(-91f));
        Assert.Equal(before + 45f, rig.Drag.CurrentValue, 2);
    }

    [Fact]
    public void Change_value_clamps_shows_invariant_fixed_point_and_reports_every_call()
    {
        var culture = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NegativeSign = "\u2212";
        // Set before the rig is built, so the initial text is checked under this culture too. Its
        // comma and its U+2212 minus would show up in any text formatted with the current culture.
        CultureInfo.CurrentCulture = comma;
        try
        {
            using var rig = new Rig(UIDraggableInt.DistanceType.Horizontal, min: -10f, more: d => d.DecimalCount = 1);
            Assert.Equal("5.0", rig.Label.Text);
            rig.Drag.ChangeValue(-3.24f);
            Assert.Equal("-3.2", rig.Label.Text);
            rig.Drag.ChangeValue(42f);
            rig.Drag.ChangeValue(42f);
            Assert.Equal(10f, rig.Drag.CurrentValue);
            Assert.Equal("10.0", rig.Label.Text);
            // Listeners get the clamped but unrounded value: -3.24 although the label shows -3.2.
            // The repeated 10 shows that an unchanged value is reported again.
            Assert.Equal(new[] { -3.24f, 10f, 10f }, rig.Heard);
            rig.Drag.DecimalCount = 0;
            rig.Drag.ChangeValue(7f);
            Assert.Equal("7", rig.Label.Text);
        }
        finally
        {
            // The culture outlives the test body, so it is restored even when an assertion throws;
            // the rig is disposed before this runs.
            CultureInfo.CurrentCulture = culture;
        }
    }
}
