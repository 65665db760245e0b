/// The ground sensor: a small trigger at the player's feet that keeps the one program-wide grounded flag.
public class CheckGround : Component, ITriggerHandler
{
    /// True from the moment a "Ground" collider enters any sensor until any "Ground" collider leaves one;
    /// shared by every sensor and both controllers, and never reset by a scene load.
    public static bool isGrounded;

    /// A "Ground" collider entered the sensor.
    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "Ground") isGrounded = true;
    }

    /// A "Ground" collider left the sensor.
    public void OnTriggerLeave(Collider other)
    {
        if (other.Object.Tag == "Ground") isGrounded = false;
    }
}
