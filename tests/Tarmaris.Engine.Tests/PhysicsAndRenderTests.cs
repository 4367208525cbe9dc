/*
 * Tests trigger contacts, raycasts, falling bodies, the recording of render passes, the lists of
 * renderers and lights, the quality levels and the camera's projection. Scenes are built in code
 * on a fresh host and positions are chosen so that the expected results can be worked out by hand.
 * The render tests record command buffers and inspect them as data, so they count commands and do
 * not look at pixels. Small nested helpers supply the trigger log and the feature and pass being
 * recorded.
 */
using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Engine.Tests;

public class PhysicsAndRenderTests
{
    /// <summary>
    /// Writes contacts in arrival order with the other object's name, so a doubled or missing
    /// callback changes the list.
    /// </summary>
    private sealed class TriggerLog : Component
    {
        public List<string> Seen { get; } = new();
        protected override void OnTriggerEnter(Collider other) => Seen.Add("enter:" + other.Name);
        protected override void OnTriggerStay(Collider other) => Seen.Add("stay:" + other.Name);
        protected override void OnTriggerExit(Collider other) => Seen.Add("exit:" + other.Name);
    }

    [Fact]
    public void Triggers_report_entered_stayed_and_left_once_per_physics_step()
    {
        var host = TestHost.Create();
        // Physics step and frame have the same length, so each Step below runs one physics step
        // and gives at most one report per contact.
        host.Time.FixedDeltaTime = 1f / 64f;
        var zone = host.CreateObject("Zone");
        zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(4, 4, 4); });
        var zoneLog = zone.AddComponent<TriggerLog>();
        var car = host.CreateObject("Car");
        // The zone reaches 2 units from its centre and a default box half a unit, so they touch up
        // to 2.5 apart along x; at 10 the car is well outside.
        car.Transform.Position = new Vector3(10, 0, 0);
        car.AddComponent<BoxCollider>();
        // Collider and kinematic body share one object: it hears each contact once.
        var body = car.AddComponent<Rigidbody>(r => { r.IsKinematic = true; });
        var carLog = car.AddComponent<TriggerLog>();
        host.Step(1f / 64f);

        // The three steps that follow give enter, stay and exit in turn. The step that reports an
        // enter does not also report a stay.
        car.Transform.Position = Vector3.Zero;
        host.Step(1f / 64f);
        host.Step(1f / 64f);
        car.Transform.Position = new Vector3(10, 0, 0);
        host.Step(1f / 64f);
        Assert.Equal(new[] { "enter:Car", "stay:Car", "exit:Car" }, zoneLog.Seen);
        Assert.Equal(new[] { "enter:Zone", "stay:Zone", "exit:Zone" }, carLog.Seen);
        _ = body;
    }

    [Fact]
    public void Raycasts_hit_the_nearest_solid_collider()
    {
        var host = TestHost.Create();
        var near = host.CreateObject("near"); near.Transform.Position = new Vector3(0, 0, 5); near.AddComponent<BoxCollider>();
        var far = host.CreateObject("far"); far.Transform.Position = new Vector3(0, 0, 9); far.AddComponent<BoxCollider>();
        // Lies in front of both solid boxes, so the ray would report it first if triggers were not
        // skipped.
        var ghost = host.CreateObject("ghost"); ghost.Transform.Position = new Vector3(0, 0, 2); ghost.AddComponent<BoxCollider>(b => b.IsTrigger = true);
        var hit = host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ)!.Value;
        Assert.Equal("near", hit.Collider.Name);
        // The near box is centred at z = 5 and its default half size is 0.5, so the ray meets its
        // front face at 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Null(host.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ));
    }

    [Fact]
    public void Dynamic_bodies_fall_to_the_ground_and_stop()
    {
        var host = TestHost.Create();
        var box = host.CreateObject("box");
        box.Transform.Position = new Vector3(0, 3, 0);
        // The scene has no collider and no ground object, so the stop at height 0 comes from the
        // physics itself.
        box.AddComponent<Rigidbody>();
        host.StepSeconds(3f);
        Assert.Equal(0f, box.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Counts Create calls to show that set-up happens once, while a new pass is queued whenever
    /// passes are collected.
    /// </summary>
    private sealed class CountingFeature : RendererFeature
    {
        public int Created;
        public override void Create() => Created++;
        public override void AddRenderPasses(RenderPassQueue queue, CameraData camera) => queue.Enqueue(new TintPass());
    }

    private sealed class TintPass : RenderPass
    {
        private static readonly int Temp = ShaderIds.PropertyToID("_Temp");
        public override void Execute(RenderContext context, CameraData camera)
        {
            var cb = CommandBufferPool.Get("Tint");
            // The temporary target has half the camera's size, 640 by 360 in these tests. Get, two
            // blits and release make the four commands that the tests count.
            cb.GetTemporaryRT(Temp, camera.Width / 2, camera.Height / 2);
            cb.Blit(RenderTargetId.CameraTarget, RenderTargetId.Temporary(Temp));
            cb.Blit(RenderTargetId.Temporary(Temp), RenderTargetId.CameraTarget);
            cb.ReleaseTemporaryRT(Temp);
            context.ExecuteCommandBuffer(cb);
            // The buffer goes back to the pool only after the context has taken its commands;
            // anything that keeps this instance afterwards would share it with the pool's next
            // user.
            CommandBufferPool.Release(cb);
        }
    }

    [Fact]
    public void An_inactive_renderer_feature_adds_no_pass()
    {
        var host = TestHost.Create();
        var cam = host.CreateObject("cam").AddComponent<Camera>();
        var feature = new CountingFeature();
        host.Render.AddFeature(feature);
        var data = new CameraData(cam, 1280, 720);

        var recorded = host.Render.RecordPasses(data);
        Assert.Single(recorded.Buffers);
        Assert.Equal(4, recorded.Buffers[0].Buffer.Commands.Count); // a copy, kept after the pool took the buffer back

        feature.SetActive(false);
        Assert.Empty(host.Render.RecordPasses(data).Buffers);
        // One Create across two recordings: neither recording again nor switching the feature off
        // repeats the set-up.
        Assert.Equal(1, feature.Created);
    }

    [Fact]
    public void A_kept_context_records_the_frame_s_passes_afresh_each_time()
    {
        var host = TestHost.Create();
        var cam = host.CreateObject("cam").AddComponent<Camera>();
        var feature = new CountingFeature();
        host.Render.AddFeature(feature);
        var data = new CameraData(cam, 1280, 720);
        var context = new RenderContext();

        host.Render.RecordPasses(data, context);
        // Recording into the same context again must first drop the earlier buffers, or the list
        // would hold two here. The last recording shows that it is emptied even when no pass is
        // added.
        host.Render.RecordPasses(data, context);
        Assert.Single(context.Buffers);
        Assert.Equal(4, context.Buffers[0].Buffer.Commands.Count);
        feature.SetActive(false);
        host.Render.RecordPasses(data, context);
        Assert.Empty(context.Buffers);
    }

    [Fact]
    public void Renderers_and_lights_are_listed_while_enabled_on_active_objects_only()
    {
        var host = TestHost.Create();
        var a = host.CreateObject("a").AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Cube);
        var b = host.CreateObject("b").AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Cube);
        var parent = host.CreateObject("parent");
        var child = parent.CreateChild("c").AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Cube);
        var lamp = host.CreateObject("lamp").AddComponent<Light>(l => l.Kind = LightKind.Point);
        var off = host.CreateObject("off").AddComponent<MeshRenderer>(r => r.Enabled = false);
        host.StepFrames(1);
        // Compared as sets, so the order of the renderers is not part of the promise.
        Assert.Equal(new[] { a, b, child }.ToHashSet(), host.Render.Renderers.ToHashSet());
        Assert.Equal(new[] { lamp }, host.Render.Lights);

        // Three ways out of the lists: the component's own flag, an inactive parent and its own
        // inactive object. The lists are checked without a Step, so they must follow at once.
        b.Enabled = false;
        parent.SetActive(false);
        lamp.GameObject.SetActive(false);
        Assert.Equal(new[] { a }, host.Render.Renderers);
        Assert.Empty(host.Render.Lights);

        off.Enabled = true;
        parent.SetActive(true);
        host.Destroy(a.GameObject);
        // Removal waits for the end of a frame, so this step is needed before the destroyed
        // renderer leaves the list. The renderer of "b" stays out because it is still disabled.
        host.StepFrames(1);
        Assert.Equal(new[] { child, off }.ToHashSet(), host.Render.Renderers.ToHashSet());
        // The set comparison above hides duplicates; this catches a renderer listed twice after
        // being enabled again.
        Assert.Equal(host.Render.Renderers.Count, host.Render.Renderers.Distinct().Count());
    }

    [Fact]
    public void The_quality_levels_are_the_settings_names_cheapest_first()
    {
        var host = TestHost.Create();
        Assert.Equal(RenderQuality.Levels.Select(l => l.Name), host.App.QualityNames);
        // Each level spends at least as much as the one below it on every setting.
        for (var i = 1; i < RenderQuality.Levels.Count; i++)
        {
            var (lo, hi) = (RenderQuality.Levels[i - 1], RenderQuality.Levels[i]);
            // The numeric settings may stay equal but not drop. A switch fails only when the lower
            // level has it on and the higher one has it off.
            Assert.True(hi.RenderScale >= lo.RenderScale && hi.PointLights >= lo.PointLights && hi.DrawDistance >= lo.DrawDistance
                && (hi.Fxaa || !lo.Fxaa) && (hi.Highlights || !lo.Highlights), $"{hi.Name} spends less than {lo.Name}");
            // Both copies get the same name, so the comparison covers the settings alone:
            // neighbouring levels must differ in at least one of them.
            Assert.NotEqual(lo with { Name = "" }, hi with { Name = "" });
        }
        host.App.SetQualityLevel(0);
        Assert.Same(RenderQuality.Levels[0], host.Render.Quality);
    }
}

public class CameraTests
{
    [Fact]
    public void What_lies_to_the_cameras_right_is_on_the_right_of_the_view()
    {
        var host = TestHost.Create();
        var cam = host.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // The middle of the view is 0.5 on both axes and Z is the distance ahead. A point 10 ahead
        // and 2 to the right must therefore give X above 0.5 and Z of 10.
        var right = cam.WorldToViewportPoint(cam.Transform.Position + cam.Transform.Forward * 10 + cam.Transform.Right * 2);
        var up = cam.WorldToViewportPoint(cam.Transform.Position + cam.Transform.Forward * 10 + cam.Transform.Up * 2);
        Assert.True(right.X > 0.5f);
        Assert.True(up.Y > 0.5f);
        Assert.Equal(10f, right.Z, 3);

        cam.Transform.EulerAngles = new Vector3(0, 90, 0); // now facing +x; its right is -z
        // Spelled out in world axes instead of through Transform.Right, so a mirrored Right vector
        // could not hide a mirrored projection.
        var p = cam.WorldToViewportPoint(cam.Transform.Position + new Vector3(10, 0, -2));
        Assert.True(p.X > 0.5f);
    }
}
