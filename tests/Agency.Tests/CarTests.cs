/*
 * Checks the street that sends cars from a start to an end transform, in a headless scene run on
 * simulated time. Street builds the scene with a car template and a fixed delay between cars, and
 * a test then steps time and looks at CarInstanceList, the cars' positions and the street's
 * events. A trip takes 2 s, followed by a 2 s wait at the end, and the expected counts and
 * positions rest on these times.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace Agency.Tests;

public class CarTests
{
    /// <summary>
    /// The template is built inside a template scope, which keeps it out of the scene's own
    /// objects. The configure callback runs after the wiring, so it can undo a part of it, such as
    /// the template.
    /// </summary>
    private static ZembrookCarController Street(HeadlessFixture f, float delay, Action<ZembrookCarController>? configure = null)
    {
        SceneObject car;
        using (f.Runtime.BeginTemplateBuild()) car = new SceneObject("Car");
        ZembrookCarController street = null!;
        f.BuildScene(_ =>
        {
            var start = new SceneObject("Start");
            start.Transform.Position = new Vector3(-4f, 0f, 5f);
            // The quarter turn makes the start face along +x, the direction of travel; a new car
            // takes this rotation over.
            start.Transform.Rotation = Rotations.Euler(new Vector3(0f, 90f, 0f));
            var end = new SceneObject("End");
            end.Transform.Position = new Vector3(4f, 0f, 5f);
            street = new SceneObject("Street").AddComponent<ZembrookCarController>();
            street._startTransform = start.Transform;
            street._endTransform = end.Transform;
            street._carTemplate = car;
            // Equal ends of the range leave nothing to chance, so the number of cars at a given
            // time is known.
            street._delayBetweenCarsRange = new Vector2(delay, delay);
            configure?.Invoke(street);
        });
        return street;
    }

    [Fact]
    public void Cars_drive_the_street_side_by_side_and_leave_after_their_wait()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var street = Street(f, 1f);
        // The position is rounded to whole units, so a car that has gone slightly past the middle
        // in its frame is still written as 0.
        street.OnNormalizedTravelTimeReached.AddListener(p => journal.Add("half " + p.X.ToString("0", CultureInfo.InvariantCulture)));
        street.OnTravelEnd.AddListener(() => journal.Add("end"));

        // The first car is there as soon as the scene is built, before any frame is stepped.
        var first = street.CarInstanceList[0];
        Assert.Equal(new Vector3(-4f, 0f, 5f), first.Transform.Position);
        Assert.Equal(90f, first.Transform.EulerAngles.Y, 2);
        f.StepSeconds(1.5f);
        Assert.Equal(2, street.CarInstanceList.Count); // the second set off after a second
        Assert.Equal(new[] { "half 0" }, journal);
        f.StepSeconds(0.6f);
        Assert.Equal(new Vector3(4f, 0f, 5f), first.Transform.Position);
        Assert.Equal(3, street.CarInstanceList.Count);
        f.StepSeconds(2f); // the first has waited its 2 s at the end
        Assert.False(first.IsAlive);
        Assert.DoesNotContain(first, street.CarInstanceList);
        // After 4.1 s three cars have had time to reach the end, yet there is one "end": the event
        // comes when a car's wait is over, not when it arrives.
        Assert.Single(journal, e => e == "end");
        Assert.All(journal, e => Assert.True(e == "end" || e == "half 0", e));
    }

    [Fact]
    public void Moving_an_end_does_not_move_the_cars_on_the_way_and_disabling_clears_the_street()
    {
        using var f = new HeadlessFixture();
        // With 10 s between cars only one is on the street while the end is moved.
        var street = Street(f, 10f);
        var car = street.CarInstanceList[0];
        // The car still arrives at x 4, because its destination is settled when it sets off.
        street._endTransform!.Position = new Vector3(40f, 0f, 5f);
        f.StepSeconds(2.1f);
        Assert.Equal(new Vector3(4f, 0f, 5f), car.Transform.Position);

        street.Enabled = false;
        Assert.Empty(street.CarInstanceList);
        f.Step();
        Assert.False(car.IsAlive);
        // Longer than the 10 s delay, so a spawn still pending after the disabling would show up
        // as a new car.
        f.StepSeconds(12f);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Transform>(), t => t.SceneObject.Name.StartsWith("Car", StringComparison.Ordinal));
    }

    [Fact]
    public void A_street_without_its_car_reports_once_and_stays_empty()
    {
        using var f = new HeadlessFixture();
        var street = Street(f, 0.5f, s => s._carTemplate = null);
        // Several cars would have been due in 2 s at 0.5 s apart, so a single error shows that the
        // report is not repeated for each of them.
        f.StepSeconds(2f);
        Assert.Empty(street.CarInstanceList);
        Assert.Single(f.Errors);
    }
}
