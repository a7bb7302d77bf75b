using System.Collections;
using LotPilot.Engine;
using Random = LotPilot.Engine.Random;

namespace LotPilot.Game.Park.Props;

/// <summary>
/// A security camera that starts sweeping after a random delay, so the cameras of one lot move out of
/// step: first from its rest heading out to +<see cref="maxPan"/>, then back and forth between
/// +<see cref="maxPan"/> and −<see cref="maxPan"/> for the rest of the scene.
/// </summary>
public sealed class SecurityCameraRotate : Component
{
    /// <summary>The part that pans.</summary>
    public Transform? horizontalPivot;

    /// <summary>Half the sweep, in degrees.</summary>
    public float maxPan = 90f;

    /// <summary>Degrees per second.</summary>
    public float speed = 10f;

    /// <summary>Degrees turned in the current leg.</summary>
    public float panSoFar;

    /// <summary>The current leg turns back (negative direction).</summary>
    public bool panBack;

    /// <summary>The first leg, which is only <see cref="maxPan"/> long.</summary>
    public bool firstRotation = true;

    /// <summary>Shortest start delay, seconds.</summary>
    public float randomMinTime;

    /// <summary>Longest start delay, seconds.</summary>
    public float randomMaxTime = 10f;

    /// <summary>Sweeping has started.</summary>
    public bool active;

    protected override void Start() => StartCoroutine(RandomStart());

    protected override void Update()
    {
        if (active)
            RotateCamera();
    }

    public IEnumerator RandomStart()
    {
        yield return new WaitForSeconds(Random.Range(randomMinTime, randomMaxTime));
        active = true;
    }

    public void RotateCamera()
    {
        if (horizontalPivot is null || maxPan <= 0f)
            return;
        float s = Time.deltaTime * speed;
        if (panBack)
        {
            horizontalPivot.Rotate(0f, -s, 0f);
            panSoFar += s;
            if (panSoFar >= 2f * maxPan)
            {
                panSoFar = 0f;
                panBack = false;
            }

            return;
        }

        horizontalPivot.Rotate(0f, s, 0f);
        panSoFar += s;
        if (firstRotation)
        {
            if (panSoFar >= maxPan)
            {
                panSoFar = 0f;
                panBack = true;
                firstRotation = false;
            }
        }
        else if (panSoFar >= 2f * maxPan)
        {
            panSoFar = 0f;
            panBack = true;
        }
    }
}
