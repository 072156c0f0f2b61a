namespace Vexa;

public partial class AIPath
{
    /// <summary>The answer to a query: where the path is at a distance, which way it runs, and its road data there.</summary>
    [Serializable]
    public struct RoutePoint
    {
        public Vector3 Position;
        /// <summary>Unit direction of the path; zero where it is undefined (the end of an open path).</summary>
        public Vector3 Direction;
        public float OvertakeZoneLeft;
        public float OvertakeZoneRight;
        /// <summary>Metres per second.</summary>
        public float SpeedLimit;

        public RoutePoint(Vector3 position, Vector3 direction, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
        {
            Position = position;
            Direction = direction;
            OvertakeZoneLeft = overtakeZoneLeft;
            OvertakeZoneRight = overtakeZoneRight;
            SpeedLimit = speedLimit;
        }
    }
}
