using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Engine.Tests;

public class PhysicsAndRenderTests
{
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
        host.Time.FixedDeltaTime = 1f / 64f;
        var zone = host.CreateObject("Zone");
        zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(4, 4, 4); });
        var zoneLog = zone.AddComponent<TriggerLog>();
        var car = host.CreateObject("Car");
        car.Transform.Position = new Vector3(10, 0, 0);
        car.AddComponent<BoxCollider>();
        // Collider and kinematic body share one object: it hears each contact once.
        var body = car.AddComponent<Rigidbody>(r => { r.IsKinematic = true; });
        var carLog = car.AddComponent<TriggerLog>();
        host.Step(1f / 64f);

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
        var ghost = host.CreateObject("ghost"); ghost.Transform.Position = new Vector3(0, 0, 2); ghost.AddComponent<BoxCollider>(b => b.IsTrigger = true);
        var hit = host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ)!.Value;
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Null(host.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ));
    }

    [Fact]
    public void Dynamic_bodies_fall_to_the_ground_and_stop()
    {
        var host = TestHost.Create();
        var box = host.CreateObject("box");
        box.Transform.Position = new Vector3(0, 3, 0);
        box.AddComponent<Rigidbody>();
        host.StepSeconds(3f);
        Assert.Equal(0f, box.Transform.Position.Y, 3);
    }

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
            cb.GetTemporaryRT(Temp, camera.Width / 2, camera.Height / 2);
            cb.Blit(RenderTargetId.CameraTarget, RenderTargetId.Temporary(Temp));
            cb.Blit(RenderTargetId.Temporary(Temp), RenderTargetId.CameraTarget);
            cb.ReleaseTemporaryRT(Temp);
            context.ExecuteCommandBuffer(cb);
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
        Assert.Equal(1, feature.Created);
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
        var right = cam.WorldToViewportPoint(cam.Transform.Position + cam.Transform.Forward * 10 + cam.Transform.Right * 2);
        var up = cam.WorldToViewportPoint(cam.Transform.Position + cam.Transform.Forward * 10 + cam.Transform.Up * 2);
        Assert.True(right.X > 0.5f);
        Assert.True(up.Y > 0.5f);
        Assert.Equal(10f, right.Z, 3);

        cam.Transform.EulerAngles = new Vector3(0, 90, 0); // now facing +x; its right is -z
        var p = cam.WorldToViewportPoint(cam.Transform.Position + new Vector3(10, 0, -2));
        Assert.True(p.X > 0.5f);
    }
}
