namespace WrenchRunner.RoadNetwork;

/// <summary>
/// A town's road network as authored content (content/Roads/*.json): junctions with their exits,
/// roads between exits with optional inner anchors, the road tile's shape and colours, and a
/// navigator with its goal. Positions are [x, y, z] in metres, world space; exit directions are
/// yaw degrees (0 = +z, 90 = +x).
/// </summary>
public sealed class RoadNetworkDescription
{
    public string name = "Roads";
    public float distanceFactor = 1000f;
    public RoadTileDescription tile = new();
    public List<IntersectionDescription> intersections = new();
    public List<RoadDescription> roads = new();
    public NavigatorDescription? navigator;

    public sealed class IntersectionDescription
    {
        public string name = "";
        public float[] position = new float[3];

        /// <summary>Distance from the centre to each exit's anchor, metres.</summary>
        public float exitDistance = 7f;

        public float[] exits = Array.Empty<float>();
    }

    public sealed class RoadDescription
    {
        public string from = "";
        public float fromExit;
        public string to = "";
        public float toExit;

        /// <summary>Inner anchors, in order from the start.</summary>
        public List<float[]> via = new();

        public bool autoSetControlPoints = true;
    }

    public sealed class RoadTileDescription
    {
        public float length = 3f;
        public float laneWidth = 3.5f;
        public int lanes = 2;
        public float shoulderWidth = 0.5f;

        /// <summary>Height of the asphalt top above the road's curve, and depth of its sides below it.</summary>
        public float surfaceHeight = 0.06f;
        public float depth = 0.3f;
        public float dashLength = 1.5f;
        public float markingWidth = 0.15f;
        public float markingHeight = 0.012f;
        public float edgeLineInset = 0.25f;
        public float[] asphaltColor = { 0.16f, 0.16f, 0.17f };
        public float[] centreLineColor = { 0.93f, 0.78f, 0.2f };
        public float[] edgeLineColor = { 0.92f, 0.92f, 0.9f };
    }

    public sealed class NavigatorDescription
    {
        public float[] position = new float[3];
        public float[] goal = new float[3];
        public float graphStepSize = 1f;
        public float minDistanceYScale = 1f;
        public float minDistanceToRoadToConnect = 10f;
        public float tolerance = 0.1f;
        public float lineWidth = 2f;
        public float[] lineColor = { 0.2f, 0.75f, 1f };
    }
}
