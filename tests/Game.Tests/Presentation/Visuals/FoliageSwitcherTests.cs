/*
 * Moves a camera around foliage trees and billboard groups and checks which of their child objects
 * is left active. The constructor makes the main camera; Tree and Group build a switcher on an
 * inactive object and wake it once its fields are set. LookFrom then places the camera and Frames
 * steps far enough for a re-check. The outcome is read twice, from the switcher's DirectionIndex,
 * which is -1 while nothing has been chosen, and from the active flags of the copies.
 */
using System.Numerics;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Presentation.Visuals;

/// <summary>Foliage and billboard groups show the copy for the camera's side, re-checked every fifth frame.</summary>
public sealed class FoliageSwitcherTests : GameTest
{
    private static readonly Vector3 Up = Vector3.UnitY, Forward = Vector3.UnitZ;

    private readonly Camera _camera;

    public FoliageSwitcherTests()
    {
        // The tag is what marks this camera as the main one. xUnit builds a new instance for each
        // test, so each starts with a camera of its own.
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        _camera = cameraObject.AddComponent<Camera>();
    }

    // A tree as a scene file builds it: inactive, a trunk renderer on the object, copies as children, fields set, then woken.
    private static (TransparentFoliageSwitcher Switcher, SceneObject[] Copies) Tree(int copies = 4, float yaw = 0f)
    {
        var tree = Primitives.Create(PrimitiveType.Cube, "Tree");
        tree.SetActive(false);
        tree.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var ms = new SceneObject[copies];
        for (int i = 0; i < copies; i++)
        {
            ms[i] = new SceneObject("Copy " + i);
            // Passing false keeps the copy's local pose, so it turns with the tree when a yaw is
            // given.
            ms[i].Transform.SetParent(tree.Transform, false);
        }

        var switcher = tree.AddComponent<TransparentFoliageSwitcher>();
        switcher.objectSpaceUp = Up;
        switcher.objectSpaceForward = Forward;
        switcher.ms = ms;
        tree.SetActive(true);
        return (switcher, ms);
    }

    /// <summary>
    /// The angle runs from +z towards +x: 0 puts the camera at (0, 1.7, 20) and 90 at (20, 1.7, 0).
    /// This matches the direction of yaw in Tree and Group.
    /// </summary>
    private void LookFrom(float degrees, float distance = 20f)
    {
        float r = degrees * MathF.PI / 180f;
        _camera.Transform.Position = new Vector3(MathF.Sin(r) * distance, 1.7f, MathF.Cos(r) * distance);
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    /// <summary>
    /// Gives the first active copy, or -1 if none is. It does not show that the others are off, so
    /// the sector test also counts the active ones.
    /// </summary>
    private static int Shown(SceneObject[] copies) => Array.FindIndex(copies, c => c.ActiveSelf);

    // Sectors are centred on forward turned by 0, 90, 180 and 270 degrees; their borders lie half-way between.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(30f, 0)]
    [InlineData(90f, 1)]
    [InlineData(180f, 2)]
    [InlineData(265f, 3)]
    [InlineData(330f, 0)]
    [InlineData(44f, 0)]
    [InlineData(46f, 1)]
    [InlineData(134f, 1)]
    [InlineData(136f, 2)]
    [InlineData(224f, 2)]
    [InlineData(226f, 3)]
    [InlineData(314f, 3)]
    [InlineData(316f, 0)]
    public void The_copy_shown_follows_the_cameras_sector_within_five_frames(float degrees, int copy)
    {
        var (switcher, copies) = Tree();
        LookFrom(degrees);
        // Five frames span one whole re-check interval, so a check falls among them wherever the
        // count stood when the camera moved.
        Frames(5);

        Assert.Equal(copy, switcher.DirectionIndex);
        Assert.Equal(copy, Shown(copies));
        Assert.Equal(1, copies.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void A_camera_circling_the_tree_shows_each_copy_in_turn_never_more_than_five_frames_late()
    {
        var (switcher, copies) = Tree();
        var seen = new List<int>();
        for (float degrees = 0f; degrees < 360f; degrees += 90f)
        {
            LookFrom(degrees);
            int late = 0;
            // The size of seen is also the index expected next, from 0 to 3. If the switcher needs
            // more than five frames, the loop gives up, the old copy is added and the final
            // comparison fails.
            while (switcher.DirectionIndex != seen.Count && late < 5)
            {
                Frame();
                late++;
            }

            seen.Add(Shown(copies));
        }

        Assert.Equal([0, 1, 2, 3], seen);
    }

    [Fact]
    public void A_turned_tree_tests_the_camera_in_its_own_space()
    {
        var (switcher, _) = Tree(yaw: 90f);
        // The world's +x is the turned tree's forward.
        LookFrom(90f);
        Frames(5);
        Assert.Equal(0, switcher.DirectionIndex);
        // The world's -x is now behind the turned tree, hence copy 2; tested in world space it
        // would be copy 3.
        LookFrom(270f);
        Frames(5);
        Assert.Equal(2, switcher.DirectionIndex);
    }

    [Fact]
    public void Each_copys_sorting_direction_lies_in_the_sector_that_shows_it()
    {
        var (switcher, _) = Tree();
        // DirectionOf gives the side a copy's triangles are sorted for and SectorOf picks the copy
        // to show. If they disagreed, a copy would be seen from a side it was not sorted for.
        for (int i = 0; i < 4; i++)
            Assert.Equal(i, switcher.SectorOf(TransparentFoliageSwitcher.DirectionOf(i, Forward, Up)));
    }

    [Fact]
    public void Three_copies_log_the_setup_error_once_and_never_switch()
    {
        var (switcher, copies) = Tree(copies: 3);
        // Eight camera positions of five frames each give the switcher repeated chances to log
        // again or to switch; the error list must still hold one entry.
        for (float degrees = 0f; degrees < 360f; degrees += 45f)
        {
            LookFrom(degrees);
            Frames(5);
        }

        Assert.Equal(["TransparentFoliageSwitcher is not setup"], Errors);
        Assert.False(switcher.IsSetUp);
        Assert.Equal(-1, switcher.DirectionIndex);
        // All copies are active as built, so finding them still active shows that none was ever
        // chosen over the others.
        Assert.All(copies, c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void A_camera_rig_made_after_the_map_takes_over_from_the_main_camera()
    {
        var (switcher, _) = Tree();
        LookFrom(0f);
        Frames(5);
        Assert.Equal(0, switcher.DirectionIndex);

        var rig = new SceneObject("Rig");
        var controller = rig.AddComponent<CameraController>();
        controller.FarCamera = rig.AddComponent<Camera>();
        // Opposite the main camera, which stays at +z, so copy 2 can only come from the rig's
        // camera.
        rig.Transform.Position = new Vector3(0f, 1.7f, -20f);
        // The first part gives the switcher time to look for a camera again, the further five
        // frames let it re-check the direction with the new one.
        Frames(FoliageCamera.LookAgainFrames + 5);

        Assert.Equal(2, switcher.DirectionIndex);
    }

    /// <summary>
    /// Each yaw makes one billboard, facing the same way as a camera placed by LookFrom with that
    /// angle.
    /// </summary>
    private (TransparentBillboardSwitcher Switcher, SceneObject[] Boards) Group(params float[] yaws)
    {
        var group = new SceneObject("Group");
        group.SetActive(false);
        var boards = yaws.Select((yaw, i) =>
        {
            var board = new SceneObject("Board " + i);
            board.Transform.SetParent(group.Transform, false);
            board.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
            return board;
        }).ToArray();
        var switcher = group.AddComponent<TransparentBillboardSwitcher>();
        switcher.Billboards = boards;
        group.SetActive(true);
        return (switcher, boards);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(100f, 1)]
    [InlineData(200f, 2)]
    public void A_billboard_group_shows_the_billboard_facing_the_camera_best(float degrees, int board)
    {
        // At 100 degrees the camera is 10 away from the billboard at 90, and at 200 it is 20 away
        // from the one at 180; the closest facing wins.
        var (switcher, boards) = Group(0f, 90f, 180f);
        LookFrom(degrees);
        Frames(5);

        Assert.Equal(board, switcher.DirectionIndex);
        Assert.Equal(board, Shown(boards));
    }

    [Fact]
    public void Seen_from_behind_every_billboard_the_group_shows_billboard_zero()
    {
        // From 270 degrees the billboards are 170, 180 and 170 degrees off, so none faces the
        // camera. Index 0 is then the fallback, not the best of the three.
        var (switcher, boards) = Group(80f, 90f, 100f);
        LookFrom(270f);
        Frames(5);

        Assert.Equal(0, switcher.DirectionIndex);
        Assert.Equal(0, Shown(boards));
        // Two equally good billboards resolve to the first.
        Assert.Equal(0, TransparentBillboardSwitcher.Best([Vector3.UnitX, Vector3.UnitX], Vector3.UnitX));
    }

    [Fact]
    public void A_billboard_group_with_a_missing_entry_logs_it_and_never_switches()
    {
        var group = new SceneObject("Signs");
        group.SetActive(false);
        var board = new SceneObject("Board");
        var switcher = group.AddComponent<TransparentBillboardSwitcher>();
        switcher.Billboards = [board, null!];
        group.SetActive(true);
        LookFrom(0f);
        Frames(10);

        // The message is compared in full, spelling and group name included, so a change to the
        // logged text has to be made here as well.
        Assert.Equal(["A billborad mesh was null Signs"], Errors);
        Assert.False(switcher.IsSetUp);
        Assert.Equal(-1, switcher.DirectionIndex);
    }

    [Fact]
    public void On_a_dedicated_server_trees_and_billboards_stay_as_the_map_left_them()
    {
        // Must be set before Tree and Group run, because both wake their switchers as they build
        // them.
        Config.SERVER = true;
        var (tree, copies) = Tree();
        var (group, boards) = Group(0f, 90f, 180f);
        // On a client this position would select copy 2 and billboard 2, so an index of -1 shows
        // that no check took place.
        LookFrom(180f);
        Frames(10);

        Assert.False(tree.Enabled);
        Assert.False(group.Enabled);
        Assert.Equal(-1, tree.DirectionIndex);
        Assert.Equal(-1, group.DirectionIndex);
        Assert.All(copies.Concat(boards), c => Assert.True(c.ActiveSelf));
    }
}
