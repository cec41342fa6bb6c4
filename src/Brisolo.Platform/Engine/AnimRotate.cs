namespace Brisolo.Platform.Engine;

/// <summary>Turns its element about the axis facing the viewer, <see cref="rotateSpeed"/> degrees per second.</summary>
public sealed class AnimRotate : Component
{
    public float rotateSpeed = 200f;

    protected internal override void Update() =>
        gameObject.Rect.LocalRotation = (gameObject.Rect.LocalRotation + rotateSpeed * Device.Time.DeltaTime) % 360f;
}
