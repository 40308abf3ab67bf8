using System.Numerics;
using Harrowmeade.Platform.Solver;

namespace Harrowmeade.Bench;

/// <summary>
/// The crowd scene in our own <see cref="PhysicsWorld"/>, built the way the component layer would build it: a
/// ball whose sphere enters an out-of-play volume is switched off, as the game takes a ball that reaches a
/// "Finish" volume out of play.
/// </summary>
public sealed class PhysicsSceneRunner : IDisposable
{
    private const int OutOfPlayLayer = 4;

    private readonly CrowdScene _scene;
    private readonly int[] _ballBodies;
    // By collider: the ball whose body it is (or -1), and whether it is an out-of-play volume.
    private readonly int[] _ballOfCollider;
    private readonly bool[] _outOfPlayVolume;
    private readonly bool[] _ballOutOfPlay;
    private readonly FallWatch _falls;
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
        // The out-of-play volumes meet ball bodies only, like the game's Finish layer.
        for (int layer = 1; layer < PhysicsWorld.MaxLayers; layer++)
            World.SetLayersCollide(OutOfPlayLayer, layer, false);
        var outOfPlay = new List<int>();
        foreach ((Vector3 center, Vector3 size) in CrowdScene.OutOfPlay)
            outOfPlay.Add(World.CreateBox(-1, center, size, true, OutOfPlayLayer));

        _staticColliders = World.ColliderCount;
        _ballBodies = new int[balls];
        var spheres = new int[balls];
        for (int i = 0; i < balls; i++)
        {
            int body = World.CreateBody(BodyKind.Dynamic, _scene.Spawn[i]);
            spheres[i] = World.CreateSphere(body, Vector3.Zero, CrowdScene.BallRadius, false, 0);
            _ballBodies[i] = body;
        }
        foreach (int first in _scene.FirstBall)
        {
            if (first >= 0)
                World.CreateBox(_ballBodies[first], Vector3.Zero, new Vector3(CrowdScene.SensingBoxSize, 2f, CrowdScene.SensingBoxSize), true, 2);
        }
        CameraBody = World.CreateBody(BodyKind.Kinematic, CrowdScene.CameraAt(0));
        World.CreateSphere(CameraBody, Vector3.Zero, CrowdScene.VisibilityRadius, true, 3);
        _ballOfCollider = new int[Math.Max(World.ColliderCount, spheres.Concat(outOfPlay).Max() + 1)];
        Array.Fill(_ballOfCollider, -1);
        for (int i = 0; i < balls; i++)
            _ballOfCollider[spheres[i]] = i;
        _outOfPlayVolume = new bool[_ballOfCollider.Length];
        foreach (int c in outOfPlay)
            _outOfPlayVolume[c] = true;
        _ballOutOfPlay = new bool[balls];
        _falls = new FallWatch(balls);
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
        for (int i = 0; i < _ballBodies.Length; i++)
        {
            if (_ballOutOfPlay[i])
                continue;
            int b = _ballBodies[i];
            Vector3 p = World.GetPosition(b);
            _falls.See(i, p);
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
                case PhysicsEventKind.TriggerEnter:
                    TriggerEnters++;
                    TakeOutOfPlay(e.ColliderA, e.ColliderB);
                    TakeOutOfPlay(e.ColliderB, e.ColliderA);
                    break;
                default: TriggerExits++; break;
            }
        }
    }

    private void TakeOutOfPlay(int volume, int collider)
    {
        if ((uint)volume >= (uint)_outOfPlayVolume.Length || !_outOfPlayVolume[volume] || (uint)collider >= (uint)_ballOfCollider.Length)
            return;
        int ball = _ballOfCollider[collider];
        if (ball < 0 || _ballOutOfPlay[ball])
            return;
        _ballOutOfPlay[ball] = true;
        World.SetBodyActive(_ballBodies[ball], false);
    }

    /// <summary>Balls whose centre went below the floors' top while over the field (checked between steps).</summary>
    public int FellThroughFloor() => _falls.ThroughFloor;

    /// <summary>Balls pushed off the field's outer edge, bound for the out-of-play volumes.</summary>
    public int LeftField() => _falls.LeftField;

    /// <summary>Balls the out-of-play volumes have taken so far.</summary>
    public int OutOfPlay() => _ballOutOfPlay.Count(o => o);

    public void Dispose() => World.Dispose();
}
