namespace Vexa;

public partial class AIPath
{
    /// <summary>One waypoint: its marker, the free road beside the line and the speed limit there.</summary>
    [Serializable]
    public struct WaypointData
    {
        /// <summary>Only the marker's position is used.</summary>
        public Transform? Point;
        /// <summary>Metres of free road left of the path line.</summary>
        public float OvertakeZoneLeft;
        /// <summary>Metres of free road right of the path line.</summary>
        public float OvertakeZoneRight;
        /// <summary>Metres per second.</summary>
        public float SpeedLimit;

        public WaypointData(Transform? point, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
        {
            Point = point;
            OvertakeZoneLeft = overtakeZoneLeft;
            OvertakeZoneRight = overtakeZoneRight;
            SpeedLimit = speedLimit;
        }

        /// <summary>World position of the marker; the origin when it is missing or destroyed.</summary>
        public readonly Vector3 position => Alive(Point) ? Point!.Position : Vector3.Zero;

        /// <summary>Position of the marker relative to its parent; the origin when it is missing or destroyed.</summary>
        public readonly Vector3 localPosition => Alive(Point) ? Point!.LocalPosition : Vector3.Zero;
    }
}
