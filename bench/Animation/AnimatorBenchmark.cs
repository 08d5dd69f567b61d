using BenchmarkDotNet.Attributes;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;

namespace Ostrelan.Bench.Animation;

/// <summary>
/// One frame of animation for 20 soldiers: the generated soldier controller (three layers: the body's 2D walk and
/// run blend, the additive aim, the arms) on the generated model, each soldier walking at its own velocity and
/// aim, half of them reloading, with left-hand reaching on.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AnimatorBenchmark
{
    private const int Soldiers = 20;

    private AnimationSystem _system = null!;
    private readonly List<Animator> _animators = new();
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset(manualClock: true);
        PlatformLog.Sink = new NullLogSink();
        string content = FindContent();
        var clips = ModelClipImport.LoadClips(Path.Combine(content, "animation", "soldier_clips.glb"));
        var controller = AnimatorControllerJson.Load(Path.Combine(content, "animation", "soldier.controller.json"), clips.GetValueOrDefault);
        var model = GltfLoader.Load(Path.Combine(content, "models", "soldiers", "us1960rifleman", "1960 US Rifleman.glb"))!;
        var random = new Random(3);
        for (int i = 0; i < Soldiers; i++)
        {
            var soldier = model.Instantiate();
            soldier.Transform.Position = new System.Numerics.Vector3(i * 2f, 0f, 0f);
            var animator = soldier.AddComponent<Animator>();
            animator.RuntimeAnimatorController = controller;
            animator.SetBool("Move", true);
            animator.SetFloat("VelocityX", random.NextSingle() * 4f - 2f);
            animator.SetFloat("VelocityY", random.NextSingle() * 6f - 1f);
            animator.SetFloat("AimY", random.NextSingle() * 60f - 30f);
            var ik = soldier.AddComponent<LimbIK>();
            ik.SetLimb(animator.GetBoneTransform(HumanBodyBones.LeftHand)!);
            ik.Target = animator.FindBone("LeftHandTarget");
            _animators.Add(animator);
        }

        _system = AnimationSystem.Current!;
        // Warm up: bind, settle into the blends, let every buffer reach its size.
        for (int f = 0; f < 120; f++)
            Frame();
        for (int i = 0; i < Soldiers; i += 2)
            _animators[i].SetTrigger("Reload");
        for (int f = 0; f < 10; f++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _time += 1f / 60f;
        // Restart reloads now and then so the arm layer keeps blending in and out.
        if (_time > 1.5f)
        {
            _time = 0f;
            for (int i = 0; i < Soldiers; i += 2)
                _animators[i].SetTrigger("Reload");
        }

        _system.Step(1f / 60f);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ostrelan.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("content/ not found above the benchmark binaries");
    }
}
