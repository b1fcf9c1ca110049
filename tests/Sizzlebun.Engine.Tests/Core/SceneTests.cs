/*
 * Covers what a scene offers besides its frame order: the current scene and its log, lookups,
 * copying, nested transforms, ray casts, trigger contacts and calls by name. Each test builds its
 * objects on a fresh host. It runs a frame where the scene must be loaded, contacts must be found
 * or a destruction must take effect; transforms and copies can be read back at once, without a
 * frame between.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Physics;

namespace Sizzlebun.Engine.Tests.Core;

public class SceneTests
{
    private readonly HeadlessHost _host = new();
    private Scene Scene => _host.Scene;

    /// <summary>
    /// Tests can compare Lines exactly because the sink is attached to one scene and receives what
    /// is logged while that scene is current, so lines from parallel tests stay out.
    /// </summary>
    private sealed class LineSink : Diagnostics.ILogSink
    {
        public readonly List<string> Lines = [];
        public void Write(Diagnostics.LogLevel level, string text) => Lines.Add(text);
    }

    [Fact]
    public void The_current_scene_is_the_one_at_work_and_is_restored_after_it()
    {
        var other = new HeadlessHost();
        var seen = new List<(string, Scene?)>();
        var mine = Scene.CreateObject("mine").AddBehaviour<Probe>();
        mine.WhenUpdated = p =>
        {
            seen.Add(("mine", Scene.Current));
            other.RunFrame(); // a scene's frame run from inside another's hook
            seen.Add(("mine after", Scene.Current));
            Diagnostics.Log.Info("from mine");
        };
        other.Scene.CreateObject("theirs").AddBehaviour<Probe>().WhenUpdated = _ =>
        {
            seen.Add(("theirs", Scene.Current));
            Diagnostics.Log.Info("from theirs");
        };
        var mySink = new LineSink();
        var theirSink = new LineSink();
        using var a = Scene.AttachLog(mySink);
        using var b = other.Scene.AttachLog(theirSink);

        Assert.Null(Scene.Current);
        // Enter makes the other scene current outside a frame. Running _host's frame inside it
        // nests three levels (other, mine, other again), and each level must hand back the scene
        // it found.
        using (other.Scene.Enter())
        {
            _host.RunFrame();
            Assert.Same(other.Scene, Scene.Current);
            Diagnostics.Log.Info("entered");
        }
        Assert.Null(Scene.Current);

        Assert.Equal([("mine", Scene), ("theirs", other.Scene), ("mine after", Scene)], seen);
        // "from mine" is logged after the nested frame, so its arrival here shows that log routing
        // was restored along with the current scene.
        Assert.Equal(["from mine"], mySink.Lines);
        Assert.Equal(["from theirs", "entered"], theirSink.Lines);
    }

    [Fact]
    public void Lookups_ignore_inactive_and_destroyed_objects()
    {
        // The hidden object is made first, under the same name and tag, so a lookup that ignored
        // activity could return it instead of the shown one.
        var hidden = Scene.CreateObject("x");
        hidden.Tag = "T";
        hidden.AddBehaviour<Probe>();
        hidden.SetActive(false);
        var shown = Scene.CreateObject("x");
        shown.Tag = "T";
        var probe = shown.AddBehaviour<Probe>();
        var child = Scene.CreateObject("x", hidden); // active itself, inactive parent
        child.Tag = "T";
        _host.RunFrame();

        Assert.Same(shown, Scene.Find("x"));
        Assert.Same(shown, Scene.FindWithTag("T"));
        Assert.Equal([shown], Scene.FindAllWithTag("T"));
        Assert.Same(probe, Scene.FindObjectOfType<Probe>());
        Assert.Single(Scene.FindObjectsOfType<Probe>());

        shown.Destroy();
        Assert.Same(shown, Scene.Find("x")); // still there until the frame ends
        _host.RunFrame();
        Assert.Null(Scene.Find("x"));
        Assert.Null(Scene.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Copy_duplicates_the_subtree_and_redirects_inner_references()
    {
        var outside = Scene.CreateObject("outside");
        var template = Scene.CreateObject("Hotdog");
        template.LocalPosition = new Vector3(1, 2, 0);
        var inner = Scene.CreateObject("inner", template);
        var root = template.AddBehaviour<Probe>();
        var leaf = inner.AddBehaviour<Probe>();
        // Root and leaf point at each other, so whichever is copied first refers to one copied
        // later; a link can be redirected only once its target's copy exists.
        root.Other = inner;
        root.Peer = leaf;
        root.Items = [inner, outside];
        leaf.Other = outside;
        leaf.Peer = root;
        _host.RunFrame();

        var copy = Scene.Copy(template);
        Assert.Equal("Hotdog(Clone)", copy.Name);
        Assert.Equal("inner", copy.GetChild(0).Name);
        Assert.Equal(new Vector3(1, 2, 0), copy.Position);
        var copyRoot = copy.GetBehaviour<Probe>()!;
        var copyLeaf = copy.GetChild(0).GetBehaviour<Probe>()!;
        Assert.Same(copy.GetChild(0), copyRoot.Other);
        Assert.Same(copyLeaf, copyRoot.Peer);
        Assert.Same(copyRoot, copyLeaf.Peer);
        Assert.Same(outside, copyLeaf.Other); // outside the template: shared
        Assert.Equal([copy.GetChild(0), outside], copyRoot.Items);
        // The list is a new one. Were it shared, swapping inner for its copy would change the
        // template's list too, which the last assertion rules out.
        Assert.NotSame(root.Items, copyRoot.Items);
        Assert.Equal([template.GetChild(0), outside], root.Items); // the template is untouched
    }

    [Fact]
    public void Copy_as_child_resets_the_local_transform_and_takes_the_parent_layer()
    {
        var parent = Scene.CreateObject("shape");
        parent.Layer = 5;
        parent.LocalPosition = new Vector3(3, 0, 0);
        var template = Scene.CreateObject("piece");
        // Position, scale and angle are all moved off their defaults, so the assertions can tell a
        // reset from values carried over, as Copy carries over the position.
        template.LocalPosition = new Vector3(9, 9, 0);
        template.LocalScale = new Vector3(2, 2, 2);
        template.LocalAngle = 30;
        template.SetActive(false);
        template.AddBehaviour<Probe>();

        var copy = Scene.CopyAsChild(template, parent);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(Vector3.Zero, copy.LocalPosition);
        Assert.Equal(Vector3.One, copy.LocalScale);
        Assert.Equal(0, copy.LocalAngle, 3);
        Assert.Equal(5, copy.Layer);
        Assert.False(copy.ActiveSelf); // as inactive as its template
        _host.RunFrame();
        // The copy is inactive, so the frame called none of its hooks and its journal stays empty.
        Assert.Empty(copy.GetBehaviour<Probe>()!.Journal);
        copy.SetActive(true);
        Assert.Equal(new Vector3(3, 0, 0), copy.Position);
    }

    [Fact]
    public void World_mapping_follows_parent_scale_rotation_and_position()
    {
        var parent = Scene.CreateObject("p");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalAngle = 90;
        var child = Scene.CreateObject("c", parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale applies first, then rotation, then position: (1,0,0) doubles to (2,0,0), turns by
        // 90 degrees to (0,2,0) and moves by (10,0,0) to (10,2,0).
        AssertNear(new Vector3(10, 2, 0), child.Position);
        Assert.Equal(90, child.Angle, 3);

        child.Position = new Vector3(0, 0, 0);
        AssertNear(Vector3.Zero, child.Position);
        child.Angle = 45; // world angle set under a turned parent
        // The local angle is the world angle less the parent's: 45 - 90 = -45.
        Assert.Equal(-45, child.LocalAngle, 3);

        // Leaving the parent keeps the place in the world, so the local angle has to change from
        // -45 to 45 for Angle to stay at 45.
        child.SetParent(null);
        AssertNear(Vector3.Zero, child.Position);
        Assert.Equal(45, child.Angle, 3);
    }

    [Fact]
    public void A_ray_through_a_screen_point_hits_a_quad_at_the_expected_texture_coordinate()
    {
        var camObj = Scene.CreateObject("Camera");
        camObj.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddBehaviour<Camera>();
        var quad = Scene.CreateObject("canvas");
        quad.Layer = 8;
        quad.AddBehaviour<MeshRenderer>().Mesh = new Mesh
        {
            // A quad covering x -1..1, y -0.5..0.5 with uv (0,0) bottom-left.
            Vertices = [new(-1, -0.5f, 0), new(1, -0.5f, 0), new(1, 0.5f, 0), new(-1, 0.5f, 0)],
            UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        quad.AddBehaviour<MeshCollider>();
        _host.RunFrame();

        // Screen 960x540 spans 2 world units high: 270 px per unit; x=-0.5,y=0.25 is (345, 337.5).
        var ray = cam.ScreenPointToRay(new Vector2(345, 337.5f));
        // The point lies above the diagonal from vertex 0 to vertex 2, so the hit falls in the
        // second triangle and the test covers more than the first one.
        Assert.True(Scene.Raycast(ray, out var hit, layerMask: 1 << 8));
        // The coordinate is the hit's share of the quad's width and height: u = (-0.5 + 1) / 2 =
        // 0.25 and v = (0.25 + 0.5) / 1 = 0.75.
        Assert.Equal(0.25f, hit.TextureCoord.X, 3);
        Assert.Equal(0.75f, hit.TextureCoord.Y, 3);
        Assert.Equal(10f, hit.Distance, 3);

        Assert.False(Scene.Raycast(ray, out _, layerMask: 1 << 3)); // other layer
        Assert.False(Scene.Raycast(ray, out _, layerMask: 0));
        // Pixel x = 5 maps to (5 - 480) / 270, about -1.76, left of the quad's edge at -1, so even
        // a mask with every layer set finds nothing.
        Assert.False(Scene.Raycast(cam.ScreenPointToRay(new Vector2(5, 5)), out _, layerMask: ~0)); // beside the quad
    }

    [Fact]
    public void Trigger_contacts_begin_once_and_end_when_a_collider_is_switched_off()
    {
        var journal = new List<string>();
        var grill = Scene.CreateObject("grill");
        grill.AddBehaviour<BoxCollider2D>().IsTrigger = true;
        var probe = grill.AddBehaviour<Probe>();
        probe.Journal = journal;
        probe.Label = "grill";
        var tool = Scene.CreateObject("tool");
        tool.LocalPosition = new Vector3(5, 0, 0);
        var toolCollider = tool.AddBehaviour<BoxCollider2D>();
        _host.RunFrame();

        // Three frames of contact must give one enter entry. Switching the collider off then
        // counts as leaving, although the tool has not moved.
        tool.LocalPosition = new Vector3(0.5f, 0, 0);
        _host.RunFrames(3);
        toolCollider.Enabled = false;
        _host.RunFrames(2);
        // Of the probe's entries only enter and exit hold a colon, so the filter drops the update
        // and late lines.
        Assert.Equal(["grill.enter:tool", "grill.exit:tool"], journal.Where(j => j.Contains(':')));
    }

    [Fact]
    public void Send_calls_a_method_by_name_without_requiring_a_receiver()
    {
        using var log = new RecordingLog();
        var o = Scene.CreateObject("o");
        var p = o.AddBehaviour<Probe>();
        p.Label = "p";
        // No frame has run yet: Send calls the method at once and does not need a loaded scene.
        o.Send(nameof(Probe.Ping));
        // No behaviour here has this method. Send accepts that without an error, whereas CallLater
        // with an unknown name logs one.
        o.Send("ToolApplyDone");
        Assert.Contains("p.ping", p.Journal);
        Assert.DoesNotContain(log.Errors, e => e.Contains("ToolApplyDone"));
    }

    /// <summary>
    /// Turning by an angle goes through rounded float arithmetic, so positions are compared by
    /// distance, with less than 0.0001 units allowed.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
