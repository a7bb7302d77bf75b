/*
 * Supplies the physics tests with scene builders, a way to advance time and logs of what happened.
 * Box and Circle create an object with a collider and add a Rigidbody only when a body type is
 * passed. Steps then drives the host, during which Recorder writes down the callbacks its object
 * gets and StepCounter counts the fixed updates.
 */
using System.Numerics;
using LotPilot.Engine.Testing;

namespace LotPilot.Engine.Tests.Physics;

/// <summary>Small builders for physics tests: boxes and circles with or without a body, and an event recorder.</summary>
internal static class PhysicsScene
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, RigidbodyType? body = null, bool trigger = false, float yaw = 0f, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Parented before the pose is set, so position and yaw are relative to the parent, or to
        // the world when there is none.
        if (parent is not null)
            go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        // Without a body type the collider is static, or joins the body of a parent that has one.
        if (body is { } type)
            go.AddComponent<Rigidbody>().bodyType = type;
        return go;
    }

    public static GameObject Circle(string name, Vector3 position, float radius, RigidbodyType? body = null, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var circle = go.AddComponent<SphereCollider>();
        circle.radius = radius;
        circle.isTrigger = trigger;
        if (body is { } type)
            go.AddComponent<Rigidbody>().bodyType = type;
        return go;
    }

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public static void Steps(this GameTestHost host, int steps)
    {
        for (int i = 0; i < steps; i++)
            host.Frame(0.02f);
    }
}

/// <summary>Records every physics callback its object receives.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Entries read as kind, space, name of the other collider's object, such as "enter Car", in
    /// order of arrival.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    /// <summary>
    /// Filled by OnTriggerEnter alone; stay and exit leave only a text entry.
    /// </summary>
    public readonly List<Collider> Others = new();

    /// <summary>
    /// The added space makes the whole kind match, so a longer word that merely begins with it is
    /// not counted.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + " ", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter " + other.name);
        Others.Add(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("collision " + collision.collider.name);
        Collisions.Add(collision);
    }
}

/// <summary>Counts fixed steps, to compare with callbacks that must come once per step.</summary>
internal sealed class StepCounter : Component
{
    public int Steps;

    protected internal override void FixedUpdate() => Steps++;
}
