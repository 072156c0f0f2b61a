/*
 * Pins down the numeric behaviour of the maths helpers: curves, noise, random numbers, scalar and
 * vector functions, bounds and colours. Tests call the helpers directly and compare against values
 * worked out by hand, or against properties such as range, smoothness and spread. Rng keeps static
 * state, so each test that draws from it calls InitState first; that fixes the sequence and makes
 * the statistical limits repeatable. The last vector test also requires the per-frame helpers to
 * run without allocating.
 */
namespace Platform.Tests;

public class MathsTests
{
    // ---- Curve ----

    [Theory]
    // left (time, value, out), right (time, value, in), expected at the middle
    [InlineData(0f, 0f, 0f, 1f, 1f, 0f, 0.5f)]
    [InlineData(0f, 0f, 2f, 1f, 1f, 0f, 0.75f)]   // h10(0.5) = 1/8 of dt * out
    [InlineData(0f, 0f, 0f, 1f, 1f, 2f, 0.25f)]   // h11(0.5) = -1/8 of dt * in
    [InlineData(0f, 0f, 1f, 2f, 1f, 0f, 0.75f)]   // tangents are per unit time, so a 2 s segment doubles them
    [InlineData(10f, 4f, 0f, 12f, 2f, 0f, 3f)]
    public void CurveHermiteMidpointUsesLeftOutAndRightInTangents(float t0, float v0, float outTangent, float t1, float v1, float inTangent, float expected)
    {
        // The unused tangents get absurd values: they must not leak into the segment.
        var curve = new Curve(new Keyframe(t0, v0, 1000f, outTangent), new Keyframe(t1, v1, inTangent, -1000f));
        // At the middle the Hermite form reduces to the average of both values plus dt / 8 * (out
        // - in). The 2 s row gives 0.5 + 2 / 8 * 1 = 0.75.
        Assert.Equal(expected, curve.Evaluate((t0 + t1) * 0.5f), 1e-5f);
        Assert.Equal(v0, curve.Evaluate(t0), 1e-6f);
        Assert.Equal(v1, curve.Evaluate(t1), 1e-6f);
    }

    /// <summary>
    /// The end keys have a slope of 5, which would show if the curve extrapolated. NaN gives the
    /// first key's value, so a bad time does not turn into a NaN result.
    /// </summary>
    [Theory]
    [InlineData(-100f, 2f)]
    [InlineData(0.999f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, -1f)]
    [InlineData(3.001f, -1f)]
    [InlineData(1e9f, -1f)]
    [InlineData(float.NaN, 2f)]
    public void CurveIsConstantOutsideItsKeys(float t, float expected)
    {
        var curve = new Curve(new Keyframe(1f, 2f, 5f, 5f), new Keyframe(2f, 0f), new Keyframe(3f, -1f, 5f, 5f));
        Assert.Equal(expected, curve.Evaluate(t));
    }

    /// <summary>
    /// An empty curve is valid and reads 0. A lone key ignores its own tangents, so the slope of 3
    /// has no effect on either side.
    /// </summary>
    [Fact]
    public void CurveWithNoKeysIsZeroAndWithOneKeyIsThatValueEverywhere()
    {
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
        var single = new Curve(new Keyframe(2f, 7f, 3f, 3f));
        Assert.All(new[] { -1f, 2f, 5f }, t => Assert.Equal(7f, single.Evaluate(t)));
    }

    /// <summary>
    /// One infinite tangent on either side of a segment is enough. The left value then holds until
    /// the right key's exact time, where the ordinary formula would give infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void CurveInfiniteTangentMakesAStep(float leftOut, float rightIn)
    {
        var curve = new Curve(new Keyframe(0f, 1f, 0f, leftOut), new Keyframe(1f, 5f, rightIn, 0f));
        Assert.Equal(1f, curve.Evaluate(0.01f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void CurveEvaluatesTheRightSegmentAmongManyKeys()
    {
        // Keys sit one unit apart, so steps of 0.37 put two or three samples in each segment.
        // Values climb to about 2385, hence the looser 0.01 tolerance for float rounding.
        var keys = new Keyframe[50];
        for (int i = 0; i < keys.Length; i++) keys[i] = new Keyframe(i, i * i, 2f * i, 2f * i);
        var curve = new Curve(keys);
        // Exact tangents of t², so Hermite reproduces the parabola between every pair of keys.
        for (float t = 0f; t < 49f; t += 0.37f)
            Assert.Equal(t * t, curve.Evaluate(t), 0.01f);
    }

    /// <summary>
    /// The middle slope runs from neighbour to neighbour, (2 - 0) / (3 - 0) = 2/3, and uses their
    /// real times because the spacing is uneven. The end keys get slope 0.
    /// </summary>
    [Fact]
    public void CurveFromPointsPassesThroughThemWithCatmullRomSlopesAndFlatEnds()
    {
        var curve = new Curve((3f, 2f), (0f, 0f), (1f, 2f)); // deliberately out of order
        var keys = curve.Keys;
        Assert.Equal(new[] { 0f, 1f, 3f }, Array.ConvertAll(keys, k => k.Time));
        Assert.Equal(0f, keys[0].OutTangent);
        Assert.Equal(0f, keys[2].InTangent);
        Assert.Equal(2f / 3f, keys[1].InTangent, 1e-6f);
        Assert.Equal(2f / 3f, keys[1].OutTangent, 1e-6f);
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(2f, curve.Evaluate(1f));
        Assert.Equal(2f, curve.Evaluate(3f));
    }

    [Fact]
    public void CurveKeysStaySortedThroughEdits()
    {
        var curve = Curve.Linear(0f, 0f, 10f, 10f);
        Assert.Equal(5f, curve.Evaluate(5f), 1e-5f);
        // AddKey returns the index the key landed at, or -1 if its time is already taken; in that
        // case the old value of 100 and the length stay as they were.
        Assert.Equal(1, curve.AddKey(4f, 100f));
        Assert.Equal(-1, curve.AddKey(4f, -3f));
        Assert.Equal(3, curve.Length);
        Assert.Equal(100f, curve.Evaluate(4f));

        // Moving the middle key past the last one re-sorts.
        Assert.Equal(2, curve.MoveKey(1, new Keyframe(20f, 1f)));
        // The key from time 4 is now last, which is why MoveKey returned 2: callers must use the
        // returned index, as the old one now names another key.
        Assert.Equal(new[] { 0f, 10f, 20f }, Array.ConvertAll(curve.Keys, k => k.Time));
        // Moving onto an occupied time keeps the old time instead of dropping a key.
        Assert.Equal(2, curve.MoveKey(2, new Keyframe(10f, 1f)));
        Assert.Equal(new[] { 0f, 10f, 20f }, Array.ConvertAll(curve.Keys, k => k.Time));

        // The copy handed out cannot unsort the curve.
        curve.Keys[0] = new Keyframe(99f, 0f);
        Assert.Equal(0f, curve[0].Time);
        // Assigning the whole array sorts it as well, so StartTime and EndTime can rely on the
        // first and last key.
        curve.Keys = [new Keyframe(5f, 1f), new Keyframe(-5f, 2f)];
        Assert.Equal(-5f, curve.StartTime);
        Assert.Equal(5f, curve.EndTime);
    }

    // ---- Noise ----

    [Fact]
    public void PerlinStaysIn01AndVaries()
    {
        // The limits start at the wrong ends so that the samples pull them apart.
        float min = 1f, max = 0f;
        // Fractional steps keep the samples from settling on whole coordinates, where the noise is
        // 0.5.
        for (float x = -300f; x < 300f; x += 1.37f)
            for (float y = -40f; y < 40f; y += 0.913f)
            {
                float n = Noise.Perlin(x, y);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        // A constant 0.5 would pass the range check, so the spread has to be tested too.
        Assert.True(max - min > 0.6f, $"noise barely varies: {min}..{max}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.25f, -7.5f)]
    [InlineData(-1000.1f, 55.55f)]
    [InlineData(123456.7f, 0.001f)]
    public void PerlinIsDeterministicAndSmooth(float x, float y)
    {
        // Repeating a call must give the identical float, and moving 0.001 along either axis may
        // change the result by less than 0.01, which rules out jumps between cells.
        float n = Noise.Perlin(x, y);
        Assert.Equal(n, Noise.Perlin(x, y));
        Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - n) < 0.01f);
        Assert.True(MathF.Abs(Noise.Perlin(x, y + 0.001f) - n) < 0.01f);
    }

    [Fact]
    public void PerlinIsHalfOnLatticePointsAndPeriodic256()
    {
        // Gradient noise is zero at whole coordinates and is shifted here to the middle of 0..1,
        // so sampling only integers gives a flat result.
        Assert.Equal(0.5f, Noise.Perlin(5f, -9f), 1e-6f);
        // 256.3 is 0.3 + 256 and -255.3 is 0.7 - 256, so both name the same point in the repeating
        // pattern. The tolerance covers the coarser floats at that size.
        Assert.Equal(Noise.Perlin(0.3f, 0.7f), Noise.Perlin(256.3f, -255.3f), 1e-3f);
        Assert.NotEqual(Noise.Perlin(0.3f, 0.7f), Noise.Perlin(0.7f, 0.3f));
    }

    // ---- Rng ----

    [Fact]
    public void RngSameSeedRepeatsTheSequenceAndOtherSeedsDiffer()
    {
        // Reseeds, then makes 16 rounds of four different calls. Mixing them shows that the whole
        // sequence repeats, not just one kind of draw.
        float[] Draw(int seed)
        {
            Rng.InitState(seed);
            var values = new float[64];
            for (int i = 0; i < values.Length; i += 4)
            {
                values[i] = Rng.Value;
                values[i + 1] = Rng.Range(-5f, 5f);
                values[i + 2] = Rng.Range(0, 1000);
                values[i + 3] = Rng.OnUnitSphere.X;
            }
            return values;
        }

        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        // Zero and negative seeds must work as seeds of their own.
        Assert.NotEqual(Draw(0), Draw(-1));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-3, 2)]
    [InlineData(7, 8)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    public void RngIntRangeHitsEveryValueButNeverMax(int min, int maxExclusive)
    {
        // The widest row has only five values, so 2000 draws make missing one practically
        // impossible, and the fixed seed repeats the same draws each run. The rows at the ends of
        // the int range would expose overflow in the bounds.
        Rng.InitState(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Rng.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            seen.Add(v);
        }
        Assert.Equal(maxExclusive - min, seen.Count);
    }

    [Fact]
    public void RngIntRangeEdgeCases()
    {
        Rng.InitState(3);
        // An empty or reversed range returns the minimum instead of throwing.
        Assert.Equal(5, Rng.Range(5, 5));
        Assert.Equal(5, Rng.Range(5, 2));
        // The width is 2^32 - 1, which does not fit an int: plain int subtraction would wrap to
        // -1.
        for (int i = 0; i < 1000; i++) Rng.Range(int.MinValue, int.MaxValue); // full width must not throw
        bool sawNegative = false, sawPositive = false;
        for (int i = 0; i < 100; i++)
        {
            int v = Rng.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            sawNegative |= v < 0;
            sawPositive |= v > 0;
        }
        Assert.True(sawNegative && sawPositive);
    }

    [Fact]
    public void RngIntRangeIsRoughlyUniform()
    {
        Rng.InitState(11);
        var counts = new int[10];
        const int draws = 100_000;
        // Each bucket expects 10,000 hits with a standard deviation of about 95, so the limits of
        // 500 either way lie more than five deviations out.
        for (int i = 0; i < draws; i++) counts[Rng.Range(0, 10)]++;
        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 7f)]
    [InlineData(3f, -3f)]
    [InlineData(4f, 4f)]
    public void RngFloatRangeIsInclusive(float a, float b)
    {
        // Unlike the int version, reversed bounds still cover the span between them, and equal
        // bounds return that value. For the widest row the mean of 10,000 draws strays by about
        // 0.03, well inside the 0.1 allowed.
        Rng.InitState(5);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b), sum = 0f;
        for (int i = 0; i < 10_000; i++)
        {
            float v = Rng.Range(a, b);
            Assert.InRange(v, lo, hi);
            sum += v;
        }
        Assert.Equal((lo + hi) * 0.5f, sum / 10_000, 0.1f);
    }

    [Fact]
    public void RngValueCoversZeroToOneAndVectorsHaveTheirShapes()
    {
        Rng.InitState(9);
        float min = 1f, max = 0f;
        // Sums the directions to test their spread: the mean of 20,000 even ones has a length near
        // 0.007, so reaching 0.03 would point to a bias.
        Vector3 sphereSum = Vector3.Zero;
        for (int i = 0; i < 20_000; i++)
        {
            float v = Rng.Value;
            Assert.InRange(v, 0f, 1f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);

            Assert.True(Rng.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.True(Rng.InsideUnitCircle.LengthSquared() <= 1f);
            var onSphere = Rng.OnUnitSphere;
            Assert.Equal(1f, onSphere.Length(), 1e-4f);
            sphereSum += onSphere;
        }
        // About 20 draws are expected in each outer thousandth, so both ends of the range must
        // really be reached.
        Assert.True(min < 0.001f && max > 0.999f);
        // Evenly spread directions average out near the centre.
        Assert.True((sphereSum / 20_000).Length() < 0.03f);
    }

    // ---- Mathf and VectorMath ----

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    [InlineData(45f, 45f, 0f)]
    public void DeltaAngleTakesTheShortWay(float from, float to, float expected)
        => Assert.Equal(expected, Mathf.DeltaAngle(from, to), 1e-4f);

    /// <summary>
    /// The step follows the shorter arc: from 10 towards 350 the gap is -20, so a step of 5 goes
    /// down to 5. A step larger than the gap returns the target.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]    // lands exactly on target, not on 370
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngleWrapsAndLands(float current, float target, float maxDelta, float expected)
        => Assert.Equal(expected, Mathf.MoveTowardsAngle(current, target, maxDelta), 1e-4f);

    /// <summary>
    /// The result lies in 0 up to but not including length. C#'s % keeps the sign and would give -1
    /// for the first row, where 2 is wanted.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(7f, 3f, 1f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-0.5f, 1f, 0.5f)]
    public void RepeatStaysInRangeForNegatives(float t, float length, float expected)
        => Assert.Equal(expected, Mathf.Repeat(t, length), 1e-5f);

    /// <summary>
    /// The period is twice the length, here 4: 2.5 is on the way back and gives 4 - 2.5 = 1.5,
    /// while 5 has started over and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(2.5f, 1.5f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 1f)]
    public void PingPongBouncesBetweenZeroAndLength(float t, float expected)
        => Assert.Equal(expected, Mathf.PingPong(t, 2f), 1e-5f);

    [Fact]
    public void ScalarConventions()
    {
        // Zero counts as positive, unlike MathF.Sign, which returns 0 for it.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.001f));
        Assert.Equal(1f, Mathf.Clamp(5f, 3f, 1f));         // reversed bounds do not throw
        // A range of no width gives 0 instead of dividing by zero.
        Assert.Equal(0f, Mathf.InverseLerp(2f, 2f, 9f));
        Assert.Equal(1f, Mathf.InverseLerp(0f, 10f, 20f));
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 3f));
        Assert.Equal(30f, Mathf.LerpUnclamped(0f, 10f, 3f));
        // The arc from 350 to 10 is 20 degrees, and a quarter of it is 5; a plain Lerp would go
        // the long way down to 265.
        Assert.Equal(355f, Mathf.LerpAngle(350f, 10f, 0.25f), 1e-4f);
        Assert.Equal(4f, Mathf.MoveTowards(3f, 10f, 1f));
        Assert.Equal(10f, Mathf.MoveTowards(9.5f, 10f, 1f));
        // Floats next to 1 are about 1.2e-7 apart, so this is a difference of one step.
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.0001f));
        // A purely relative tolerance would be zero here, so equal zeros need to be covered too.
        Assert.True(Mathf.Approximately(0f, 0f));
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, float.PositiveInfinity)]
    [InlineData(10f, -5f, 1f, float.PositiveInfinity)]
    [InlineData(0f, 100f, 0.1f, 20f)]
    public void SmoothDampArrivesWithoutOvershootAndRespectsMaxSpeed(float start, float target, float smoothTime, float maxSpeed)
    {
        const float dt = 1f / 60f;
        float x = start, velocity = 0f;
        // Twenty simulated seconds. The capped row needs at least 5 of them, for 100 units at 20
        // per second.
        for (int i = 0; i < 60 * 20; i++)
        {
            float previous = x;
            x = Mathf.SmoothDamp(x, target, ref velocity, smoothTime, maxSpeed, dt);
            Assert.True(MathF.Abs(x - previous) <= maxSpeed * dt * 1.001f || float.IsPositiveInfinity(maxSpeed));
            // Staying between start and target on each frame rules out overshoot and a first move
            // in the wrong direction.
            Assert.InRange(x, MathF.Min(start, target), MathF.Max(start, target));
        }
        Assert.Equal(target, x, 1e-3f);
        Assert.Equal(0f, velocity, 1e-3f);

        // A zero time step changes nothing.
        float v = 3f;
        // The velocity is passed by reference and carried between calls, so a paused frame must
        // leave it at 3 as well; working it out from movement over a zero step would divide by
        // zero.
        Assert.Equal(1f, Mathf.SmoothDamp(1f, 5f, ref v, 0.5f, 10f, 0f));
        Assert.Equal(3f, v);
    }

    [Fact]
    public void VectorSmoothDampArrivesWithoutOvershoot()
    {
        var target = new Vector3(3f, -4f, 12f);
        Vector3 x = Vector3.Zero, velocity = Vector3.Zero;
        for (int i = 0; i < 600; i++)
        {
            x = VectorMath.SmoothDamp(x, target, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
            // The target is 13 from the origin, as 9 + 16 + 144 = 169, so any greater distance
            // means overshoot; the extra 0.0001 is for rounding.
            Assert.True(Vector3.Distance(x, Vector3.Zero) <= 13.0001f);
        }
        Assert.True(Vector3.Distance(x, target) < 1e-3f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, -90f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(2f, 0f, 0f, 5f, 0f, 0f, 0f)]
    public void SignedAngleFollowsTheRightHandRuleAboutTheAxis(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        Assert.Equal(expected, VectorMath.SignedAngle(from, to, Vector3.UnitZ), 1e-3f);
        // Turning the axis round flips the sign, while the unsigned Angle below depends on neither
        // axis nor order. The row with lengths 2 and 5 shows that length does not matter.
        Assert.Equal(-expected, VectorMath.SignedAngle(from, to, -Vector3.UnitZ), 1e-3f);
        Assert.Equal(MathF.Abs(expected), VectorMath.Angle(from, to), 1e-3f);
    }

    [Fact]
    public void AngleIsAccurateForTinyAnglesAndZeroForZeroVectors()
    {
        // acos of a dot product rounds this to 0 or a much larger angle.
        float radians = 0.01f * Mathf.Deg2Rad;
        // The cosine of so small an angle rounds to 1 in a float, so only the y component carries
        // it. The factor of 3 checks that inputs need not be unit length.
        var to = new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f) * 3f;
        Assert.Equal(0.01f, VectorMath.Angle(Vector3.UnitX, to), 1e-4f);
        // A zero vector has no direction; the result is 0 rather than NaN.
        Assert.Equal(0f, VectorMath.Angle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(180f, VectorMath.Angle(Vector3.UnitX, -2f * Vector3.UnitX), 1e-4f);
    }

    [Fact]
    public void VectorHelpers()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The normal has length 10 on purpose: callers need not normalise it. A zero normal
        // defines no plane and returns the vector unchanged.
        Assert.Equal(new Vector3(3f, 0f, 5f), VectorMath.ProjectOnPlane(v, new Vector3(0f, 10f, 0f)));
        Assert.Equal(v, VectorMath.ProjectOnPlane(v, Vector3.Zero));
        // Projecting onto an axis that points down still gives +4, since only the line matters,
        // not its direction.
        Assert.Equal(new Vector3(0f, 4f, 0f), VectorMath.Project(v, new Vector3(0f, -2f, 0f)));

        // Length 5 is scaled down to 1 with the direction kept; the next vector, of length 0.5, is
        // already within the limit and must not be stretched.
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), VectorMath.ClampMagnitude(new Vector3(3f, 4f, 0f), 1f));
        Assert.Equal(new Vector3(0.3f, 0.4f, 0f), VectorMath.ClampMagnitude(new Vector3(0.3f, 0.4f, 0f), 1f));

        Assert.Equal(new Vector3(1f, 0f, 0f), VectorMath.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), 1f));
        Assert.Equal(new Vector3(10f, 0f, 0f), VectorMath.MoveTowards(new Vector3(9.5f, 0f, 0f), new Vector3(10f, 0f, 0f), 1f));

        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), VectorMath.FlatDirection(new Vector3(3f, -7f, 4f)));
        // A vertical vector has no horizontal part to normalise, so the forward axis Z is the
        // fallback.
        Assert.Equal(Vector3.UnitZ, VectorMath.FlatDirection(new Vector3(0f, 1f, 0f)));
    }

    [Fact]
    public void HotPathHelpersDoNotAllocate()
    {
        var curve = new Curve((0f, 0f), (1f, 3f), (2f, 1f), (5f, 4f));
        Rng.InitState(2);
        float sink = 0f;
        Vector3 vsink = Vector3.Zero;
        // As a local function called directly, this captures its variables without a heap closure,
        // so it adds nothing to the count itself. The results go into the sinks so that the calls
        // have a use.
        void Work()
        {
            float x = 0f, velocity = 0f;
            Vector3 v = Vector3.Zero, vvelocity = Vector3.Zero;
            for (int i = 0; i < 1000; i++)
            {
                sink += curve.Evaluate(i * 0.01f) + Noise.Perlin(i * 0.1f, 3f) + Rng.Range(0, 5) + Rng.Range(0f, 1f);
                x = Mathf.SmoothDamp(x, 10f, ref velocity, 0.3f, 100f, 0.02f);
                v = VectorMath.SmoothDamp(v, Vector3.One, ref vvelocity, 0.2f, 10f, 0.02f);
                sink += x + Mathf.DeltaAngle(x, 3f) + Mathf.MoveTowardsAngle(x, 90f, 1f);
                vsink += Rng.InsideUnitSphere + Rng.OnUnitSphere + v;
                sink += VectorMath.SignedAngle(v, Vector3.UnitX, Vector3.UnitY) + VectorMath.ClampMagnitude(v, 0.5f).X;
            }
        }
        Work(); // warm up (static constructors, JIT)
        // The counter covers this thread only, so tests running in parallel cannot disturb it, and
        // the two readings can be required to match exactly.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Work();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.False(float.IsNaN(sink + vsink.X));
    }

    // ---- Bounds and Color ----

    [Fact]
    public void BoundsGrowAndTestInclusively()
    {
        // The second argument is the full size, so a size of 2 reaches 1 to each side of the
        // centre.
        var box = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        // Only the side the point lies beyond moves: max X goes from 1 to 3, and the centre shifts
        // to 1 as a result.
        box.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), box.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), box.Max);
        Assert.Equal(new Vector3(1f, 0f, 0f), box.Center);
        Assert.True(box.Contains(new Vector3(3f, 1f, -1f)));          // on a corner
        Assert.False(box.Contains(new Vector3(3.01f, 0f, 0f)));

        box.Encapsulate(Bounds.FromMinMax(new Vector3(0f, -5f, 0f), new Vector3(1f, 0f, 1f)));
        Assert.Equal(new Vector3(-1f, -5f, -1f), box.Min);

        // Shares just the plane x = 3 with the box, which counts as intersecting, whichever box is
        // asked.
        var touching = Bounds.FromMinMax(new Vector3(3f, 0f, 0f), new Vector3(4f, 1f, 1f));
        var apart = Bounds.FromMinMax(new Vector3(3.1f, 0f, 0f), new Vector3(4f, 1f, 1f));
        Assert.True(box.Intersects(touching));
        Assert.True(touching.Intersects(box));
        Assert.False(box.Intersects(apart));
        // Each coordinate is clamped on its own, so (9, 9, 0) becomes (3, 1, 0).
        Assert.Equal(new Vector3(3f, 1f, 0f), box.ClosestPoint(new Vector3(9f, 9f, 0f)));
    }

    [Fact]
    public void ColorBytesRoundTripExactly()
    {
        // Runs through all 256 byte values, because converting back by truncating instead of
        // rounding could land one too low for some of them.
        for (int b = 0; b <= 255; b++)
        {
            var color = Color.FromBytes((byte)b, (byte)(255 - b), (byte)b, (byte)(b / 2));
            Assert.Equal(new Color32((byte)b, (byte)(255 - b), (byte)b, (byte)(b / 2)), (Color32)color);
        }
        Assert.Equal(Color.White, Color.FromBytes(255, 255, 255));
        // Out-of-range channels are cut to 255 and 0, and NaN becomes 0 instead of an undefined
        // byte.
        Assert.Equal(new Color32(255, 0, 0, 0), (Color32)new Color(7f, -1f, float.NaN, 0f)); // clamped
        Color fromBytes = new Color32(0, 51, 102, 255);
        // 51 / 255 = 0.2, so bytes are divided by 255, not 256.
        Assert.Equal(0.2f, fromBytes.G, 1e-6f);
    }

    [Fact]
    public void ColorLerpClampsAndWithAlphaKeepsRgb()
    {
        Assert.Equal(Color.Red, Color.Lerp(Color.Black, Color.Red, 5f));
        // Alpha is blended like the other channels; it stays 1 here because both colours are
        // opaque.
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), Color.Lerp(Color.Black, Color.Red, 0.5f));
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), Color.White.WithAlpha(0.25f));
        Assert.Equal(0f, Color.Clear.A);
    }
}
