using System.Numerics;
using Tarnwick.Engine;

/// <summary>A piece of trunk thrown out by a felled tree; it lies about for a few seconds of real time, then goes.</summary>
public sealed class TreeTrunk : Component
{
    public float KeepTime = 5f;
    public Vector3 Scale = new(0.5f, 0.4f, 0.5f);

    private DateTime _deleteTime;

    protected override void OnCreate()
    {
        // Wall-clock time, so a paused game still clears the pieces away.
        _deleteTime = Time.Now.AddMilliseconds((int)(KeepTime * 1000));
        transform.localScale = Scale;
    }

    protected override void OnFrame()
    {
        if (Time.Now > _deleteTime)
            GameObject.Destroy(gameObject);
    }
}
