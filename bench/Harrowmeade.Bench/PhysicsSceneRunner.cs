using System.Numerics;
using Harrowmeade.Platform.Solver;

namespace Harrowmeade.Bench;

/// <summary>The crowd scene in our own <see cref="PhysicsWorld"/>, built the way the component layer would build it.</summary>
public sealed class PhysicsSceneRunner : IDisposable
{
    private readonly CrowdScene _scene;
    private readonly int[] _ballBodies;
    private readonly bool[] _isBall;
    private int _step;
    private readonly int _staticColliders;

    public PhysicsSceneRunner(int balls, int workers = 0)
    {
        _scene = new CrowdScene(balls);
        World = new PhysicsWorld();
        if (workers > 0)
            World.WorkerCount = workers;
        for (int p = 0; p < CrowdScene.Crowds; p++)
        {
            World.CreateBox(-1, CrowdScene.FloorCenter(p), CrowdScene.FloorSize, false, 0);
            World.CreateBox(-1, CrowdScene.PlatformCenter(p) + new Vector3(0, 0.5f, 0),
                new Vector3(CrowdScene.BaseVolumeSize, 1f, CrowdScene.BaseVolumeSize), true, 1);
        }
        foreach ((Vector3 center, Vector3 size) in _scene.OtherTriggers)
            World.CreateBox(-1, center, size, true, 1);

        _staticColliders = World.ColliderCount;
        _ballBodies = new int[balls];
        for (int i = 0; i < balls; i++)
        {
            int body = World.CreateBody(BodyKind.Dynamic, _scene.Spawn[i]);
            World.CreateSphere(body, Vector3.Zero, CrowdScene.BallRadius, false, 0);
            _ballBodies[i] = body;
        }
        foreach (int first in _scene.FirstBall)
        {
            if (first >= 0)
                World.CreateBox(_ballBodies[first], Vector3.Zero, new Vector3(CrowdScene.SensingBoxSize, 2f, CrowdScene.SensingBoxSize), true, 2);
        }
        CameraBody = World.CreateBody(BodyKind.Kinematic, CrowdScene.CameraAt(0));
        World.CreateSphere(CameraBody, Vector3.Zero, CrowdScene.VisibilityRadius, true, 3);
        _isBall = new bool[World.ColliderCount + 16];
    }

    public PhysicsWorld World { get; }
    public int CameraBody { get; }
    public long ContactBegins { get; private set; }
    public long FloorBegins { get; private set; }
    public long TriggerEnters { get; private set; }
    public long TriggerExits { get; private set; }

    /// <summary>The game's side of a step: orders, camera, then the physics step.</summary>
    public void Orders()
    {
        _scene.BeginStep(_step);
        _through ??= new bool[_ballBodies.Length];
        float edge = CrowdScene.PlatformsPerSide * CrowdScene.PlatformSize * 0.5f;
        for (int i = 0; i < _ballBodies.Length; i++)
        {
            int b = _ballBodies[i];
            Vector3 p = World.GetPosition(b);
            // A centre below the floors' top while over the field went through a floor; beyond the field's
            // edge it was pushed off the side.
            if (p.Y < 0f && !_through[i] && MathF.Abs(p.X) < edge && MathF.Abs(p.Z) < edge && !_offEdge.Contains(i))
                _through[i] = true;
            else if (p.Y < 0f && !_through[i])
                _offEdge.Add(i);
            World.SetVelocity(b, _scene.Order(i, p, World.GetVelocity(b)));
        }
        World.SetPosition(CameraBody, CrowdScene.CameraAt(_step));
        _step++;
    }

    public void Step()
    {
        World.Step(CrowdScene.StepTime);
        foreach (PhysicsEvent e in World.Events)
        {
            switch (e.Kind)
            {
                case PhysicsEventKind.ContactBegin:
                    ContactBegins++;
                    if (e.ColliderA < _staticColliders)
                        FloorBegins++;
                    break;
                case PhysicsEventKind.TriggerEnter: TriggerEnters++; break;
                default: TriggerExits++; break;
            }
        }
    }

    private bool[]? _through;
    private readonly HashSet<int> _offEdge = new();

    /// <summary>Balls whose centre went below the floors' top while over the field (checked between steps).</summary>
    public int FellThroughFloor() => _through?.Count(t => t) ?? 0;

    public int Fell()
    {
        int fell = 0;
        foreach (int b in _ballBodies)
        {
            if (!(World.GetPosition(b).Y >= -1f))
                fell++;
        }
        return fell;
    }

    public void Dispose() => World.Dispose();
}
