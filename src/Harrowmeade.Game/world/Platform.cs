using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>One tile of the field: its ground and coloured parts, where its base stands and where its army spawns.</summary>
public sealed class Platform : Component, IOnTriggerBegin, IOnTriggerEnd
{
    public Template? BaseCapturePointPrefab;
    public GameObject? BaseCapturePointSpawn;
    public GameObject? PointSpawnBalls;
    public Animator? AnimPointSpawnBalls;
    public BaseCapture? BaseCapturePlatform;
    public Renderer[] AllRenderersWithMaterials = [];
    public Renderer? Ground;

    /// <summary>The camera's visibility volume overlaps the platform (spawn pulses are shown only then).</summary>
    public bool IsVisible;

    /// <summary>Places this platform's base and gives it its first owner.</summary>
    public void GeneratePlatform(Fractions Fraction)
    {
        if (BaseCapturePointPrefab is null) return;
        var at = BaseCapturePointSpawn?.Transform.Position ?? Transform.Position;
        var baseObject = GameObject.Instantiate(BaseCapturePointPrefab, at, Quaternion.Identity, Transform);
        var baseCapture = baseObject.GetComponent<BaseCapture>();
        BaseCapturePlatform = baseCapture;
        if (baseCapture is null) return;
        baseCapture.PlatformBase = this;
        WorldController.instance?.AllBaseCaptures.Add(baseCapture);
        baseCapture.CapturedBase(Fraction);
    }

    public void OnTriggerBegin(GameObject other)
    {
        if (other.CompareTag(Ball.MainCameraTag)) IsVisible = true;
    }

    public void OnTriggerEnd(GameObject other)
    {
        if (other.CompareTag(Ball.MainCameraTag)) IsVisible = false;
    }
}
