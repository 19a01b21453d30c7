namespace Tumblestack.Game.Stage;

/// <summary>
/// Sliding doors and spinning paddles: each movement runs while its flag is set, so one object can combine
/// several. The doors turn round at their bounds only; a door placed between its bounds stays put.
/// </summary>
public sealed class ObstacleControl1 : Behaviour
{
    public int moveSpeed;
    public bool isMDoorL;
    public bool isMDoorR;
    public bool isMDoorLFast;
    public bool isMDoorRFast;
    public bool isTurnOtc;
    public bool isTurnOtcHrz;
    public bool isTurnOtcHrzSpeed;
    public float turnSpeed;
    public bool turnLeft;
    public bool turnRight;

    protected override void Update()
    {
        MovingDoorL();
        MovingDoorR();
        MovingDoorLFast();
        MovingDoorRFast();
        TurnOtc();
        TurnOtcHrz();
        TurnOtcHrzSpeed();
    }

    /// <summary>Between x = −12 and x = −3 along its own right axis at 5 units per second.</summary>
    public void MovingDoorL()
    {
        if (!isMDoorL) return;
        LeftDoor(5);
    }

    /// <summary>Between x = 13 and x = 4 along its own left axis at 5 units per second.</summary>
    public void MovingDoorR()
    {
        if (!isMDoorR) return;
        RightDoor(5);
    }

    public void MovingDoorLFast()
    {
        if (!isMDoorLFast) return;
        LeftDoor(8);
    }

    public void MovingDoorRFast()
    {
        if (!isMDoorRFast) return;
        RightDoor(8);
    }

    /// <summary>50 degrees per second about its own z axis.</summary>
    public void TurnOtc()
    {
        if (!isTurnOtc) return;
        Transform.Rotate(new Vector3(0f, 0f, 10f) * (Time.DeltaTime * 5f));
    }

    /// <summary>50 degrees per second about its own y axis.</summary>
    public void TurnOtcHrz()
    {
        if (!isTurnOtcHrz) return;
        Transform.Rotate(new Vector3(0f, 10f, 0f) * (Time.DeltaTime * 5f));
    }

    /// <summary>±10 × <see cref="turnSpeed"/> degrees per second about its own y axis; left wins over right.</summary>
    public void TurnOtcHrzSpeed()
    {
        if (!isTurnOtcHrzSpeed) return;
        float rate;
        if (turnLeft) rate = 10f;
        else if (turnRight) rate = -10f;
        else return;
        Transform.Rotate(new Vector3(0f, rate, 0f) * (Time.DeltaTime * turnSpeed));
    }

    void LeftDoor(int speed)
    {
        float x = Transform.Position.X;
        if (x <= -12f) moveSpeed = speed;
        else if (x >= -3f) moveSpeed = -speed;
        Transform.Translate(Vector3.UnitX * (moveSpeed * Time.DeltaTime));
    }

    void RightDoor(int speed)
    {
        float x = Transform.Position.X;
        if (x >= 13f) moveSpeed = speed;
        else if (x <= 4f) moveSpeed = -speed;
        Transform.Translate(-Vector3.UnitX * (moveSpeed * Time.DeltaTime));
    }
}
