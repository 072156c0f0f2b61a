namespace Vexa;

/// <summary>One human player: binds itself and then each of its parts to the same vehicle.</summary>
public class PlayerController : InitializePlayer
{
    /// <summary>The two template variants; the platform flag chooses between them.</summary>
    public enum DeviceType
    {
        ConcoleOrPC = 0,
        Mobile = 1,
    }

    /// <summary>The parts of this player, bound in list order.</summary>
    public List<InitializePlayer> InitializeObjects = new();

    /// <summary>Binds every part; without a vehicle the whole player object is destroyed.</summary>
    public override bool Initialize(VehicleController? vehicle)
    {
        if (!base.Initialize(vehicle))
        {
            Destroy(GameObject);
            return false;
        }
        foreach (var part in InitializeObjects)
            if (Alive(part)) part.Initialize(vehicle);
        return true;
    }
}
