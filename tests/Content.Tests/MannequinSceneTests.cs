/*
 * Plays each of the mannequin scene's key-selected clips at three screen sizes and checks that no
 * bone of any figure leaves the screen sideways. For each key it steps 300 frames and projects
 * every bone, widened by MeshReach, into pixels on each frame.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class MannequinSceneTests
{
    // How far a limb's mesh reaches past its bone (the hands' and feet's segments).
    private const float MeshReach = 0.15f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void Every_clip_keeps_the_three_figures_inside_the_screen(int width, int height)
    {
        using var f = new HeadlessFixture(GameContent.Create());
        // Set before the scene loads, so the camera is set up for this size from its first frame.
        Platform.Screen.SetResolution(width, height);
        f.Runtime.Scenes.LoadSceneNow("mannequin");
        f.Step();
        var camera = Camera.Main!;
        var figures = SceneObject.Find("Demo")!.GetComponent<MannequinSceneDriver>()!.Figures;
        var bones = Enum.GetValues<HumanBone>();
        var keys = new[] { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9 };
        // The key at index k is reported under the state at index k, so both lists must have the
        // same length.
        Assert.Equal(MannequinScene.KeyStates.Length, keys.Length);

        for (int k = 0; k < keys.Length; k++)
        {
            f.Press(keys[k]);
            for (int frame = 0; frame < 300; frame++)
            {
                f.Step();
                // Taken along the camera's own right axis, so the margin is horizontal on screen
                // whichever way the camera faces.
                var side = camera.Transform.Right * MeshReach;
                foreach (var figure in figures)
                    foreach (var bone in bones)
                    {
                        var p = figure.GetBoneTransform(bone)!.Position;
                        float left = camera.WorldToScreenPoint(p - side).X, right = camera.WorldToScreenPoint(p + side).X;
                        Assert.True(left >= 0f && right <= width,
                            $"{figure.SceneObject.Name}'s {bone} at {left:0}..{right:0} px on a {width}-pixel-wide screen in {MannequinScene.KeyStates[k]}");
                    }
            }
        }
        Assert.Empty(f.Errors);
    }
}
