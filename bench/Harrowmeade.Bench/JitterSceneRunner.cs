/*
 * Runs the crowd scene in a Jitter2 world so that its step can be timed against our own solver's.
 * The constructor builds the whole world; after that the caller alternates Orders and Step,
 * because Orders reads the positions the last step left and sets the velocities the next one uses.
 * Falls and balls out of play are noticed only in Orders, so one more call is needed after the
 * last step before the fall counts are read.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Harrowmeade.Bench;

/// <summary>
/// The same crowd scene in Jitter2, configured in its favour: its own multithreading, sphere shapes on
/// bodies that may not rotate (as ours), static box floors, and the trigger volumes dropped in its broad
/// phase (it has no triggers, so it never pays for their narrow phase or events). A ball whose centre reaches
/// an out-of-play volume is removed from its world, as ours switches it off.
/// </summary>
public sealed class JitterSceneRunner : IDisposable
{
    private readonly CrowdScene _scene;
    private readonly World _world;
    private readonly RigidBody[] _balls;
    private readonly RigidBody _camera;
    /// <summary>
    /// By ball index; once set it stays set, and the ball's body, no longer in the world, must not
    /// be used again.
    /// </summary>
    private readonly bool[] _outOfPlay;
    private readonly FallWatch _falls;
    private int _step;

    public JitterSceneRunner(int balls, int threads)
    {
        _scene = new CrowdScene(balls);
        // The pool is shared by the whole process, so this count outlasts the runner.
        Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);
        _world = new World();
        _world.ThreadModel = World.ThreadModelType.Persistent;
        _world.BroadPhaseFilter = new TriggerFilter();
        _world.EnableAuxiliaryContactPoints = false;
        _world.Gravity = new JVector(0, -9.81f, 0);

        for (int p = 0; p < CrowdScene.Crowds; p++)
        {
            AddStatic(CrowdScene.FloorCenter(p), new BoxShape(ToJ(CrowdScene.FloorSize)));
            // Raised by half its height of 1, so the volume spans from the platform centre's Y to
            // Y + 1.
            AddStatic(CrowdScene.PlatformCenter(p) + new Vector3(0, 0.5f, 0),
                new TriggerBoxShape(new JVector(CrowdScene.BaseVolumeSize, 1f, CrowdScene.BaseVolumeSize)));
        }
        foreach ((Vector3 center, Vector3 size) in _scene.OtherTriggers)
            AddStatic(center, new TriggerBoxShape(ToJ(size)));

        _balls = new RigidBody[balls];
        for (int i = 0; i < balls; i++)
        {
            RigidBody b = _world.CreateRigidBody();
            b.AddShape(new SphereShape(CrowdScene.BallRadius));
            b.Position = ToJ(_scene.Spawn[i]);
            // The flag says the values are inverses: zero inverse inertia stops rotation, and
            // inverse mass 1 is mass 1. It follows AddShape, which recalculates mass from the
            // shape.
            b.SetMassInertia(JSymmetricMatrix.Zero, 1f, true);
            _balls[i] = b;
        }
        foreach (int first in _scene.FirstBall)
        {
            if (first >= 0)
            {
                // Preserve keeps the zero inverse inertia set above; the default update would let
                // this ball rotate.
                _balls[first].AddShape(new TriggerBoxShape(new JVector(CrowdScene.SensingBoxSize, 2f, CrowdScene.SensingBoxSize)), MassInertiaUpdateMode.Preserve);
            }
        }
        _camera = _world.CreateRigidBody();
        _camera.AddShape(new TriggerSphereShape(CrowdScene.VisibilityRadius));
        _camera.MotionType = MotionType.Kinematic;
        _camera.Position = ToJ(CrowdScene.CameraAt(0));
        _outOfPlay = new bool[balls];
        _falls = new FallWatch(balls);
    }

    private void AddStatic(Vector3 position, RigidBodyShape shape)
    {
        RigidBody body = _world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = ToJ(position);
        body.MotionType = MotionType.Static;
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private static Vector3 FromJ(JVector v) => new(v.X, v.Y, v.Z);

    public void Orders()
    {
        _scene.BeginStep(_step);
        for (int i = 0; i < _balls.Length; i++)
        {
            if (_outOfPlay[i])
                continue;
            RigidBody b = _balls[i];
            Vector3 p = FromJ(b.Position);
            // Comes before the out-of-play test, so a ball removed in this same call is still
            // counted.
            _falls.See(i, p);
            if (CrowdScene.IsOutOfPlay(p))
            {
                _outOfPlay[i] = true;
                _world.Remove(b);
                continue;
            }
            b.Velocity = ToJ(_scene.Order(i, p, FromJ(b.Velocity)));
        }
        _camera.Position = ToJ(CrowdScene.CameraAt(_step));
        _step++;
    }

    public void Step() => _world.Step(CrowdScene.StepTime, true);

    public int FellThroughFloor() => _falls.ThroughFloor;

    public int LeftField() => _falls.LeftField;

    public void Dispose()
    {
        // Leaving the persistent model and pausing the workers stops them from using cores after
        // this run.
        _world.ThreadModel = World.ThreadModelType.Regular;
        _world.Dispose();
        Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
    }

    private interface ITrigger;

    private sealed class TriggerBoxShape(JVector size) : BoxShape(size), ITrigger;

    private sealed class TriggerSphereShape(float radius) : SphereShape(radius), ITrigger;

    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// One marked shape is enough to drop a pair, so a sensing box meets nothing while its
        /// ball's sphere still collides.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => proxyA is not ITrigger && proxyB is not ITrigger;
    }
}
