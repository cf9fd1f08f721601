using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Foundation;

/// <summary>
/// Small geometric and numeric helpers. Angles are radians where a function works with sine,
/// cosine or arc tangent, and degrees where it builds or reads a rotation.
/// </summary>
public static class MathHelper
{
    public static float MapFloatUnclamped(float value, float inMin, float inMax, float outMin, float outMax) =>
        ((value - inMin) * (outMax - outMin) / (inMax - inMin)) + outMin;

    /// <summary>As <see cref="MapFloatUnclamped"/>, limited to the output range whichever way it runs.</summary>
    public static float MapFloatClamped(float value, float inMin, float inMax, float outMin, float outMax)
    {
        float mapped = MapFloatUnclamped(value, inMin, inMax, outMin, outMax);
        float low = MathF.Min(outMin, outMax);
        float high = MathF.Max(outMin, outMax);
        return mapped < low ? low : mapped > high ? high : mapped;
    }

    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        ((value - from1) / (to1 - from1) * (to2 - from2)) + from2;

    /// <summary>From minValue to maxValue as key goes from minKey to maxKey, held at the ends.</summary>
    public static float KeyInterpolate(float key, float minKey, float maxKey, float minValue, float maxValue) =>
        MathX.Lerp(minValue, maxValue, (key - minKey) / (maxKey - minKey));

    /// <summary>A to the power n in 64-bit arithmetic that wraps on overflow; 1 for n = 0.</summary>
    public static long LongPower(long A, ulong n)
    {
        long result = 1;
        long factor = A;
        unchecked
        {
            while (n > 0)
            {
                if ((n & 1) != 0)
                {
                    result *= factor;
                }

                factor *= factor;
                n >>= 1;
            }
        }

        return result;
    }

    /// <summary>Degrees (0 to 180) from the +x axis to vec2 - vec1, negative when vec2 lies below vec1.</summary>
    public static float AngleBetween(Vector2 vec1, Vector2 vec2)
    {
        Vector2 d = vec2 - vec1;
        float angle = MathF.Abs(MathF.Atan2(d.y, d.x)) * MathX.Rad2Deg;
        return vec2.y < vec1.y ? -angle : angle;
    }

    /// <summary>Degrees from the +x axis to the x and y of vec2 - vec1, negative when vec2.z is below vec1.z.</summary>
    public static float AngleBetween3D(Vector3 vec1, Vector3 vec2)
    {
        Vector3 d = vec2 - vec1;
        float angle = MathF.Abs(MathF.Atan2(d.y, d.x)) * MathX.Rad2Deg;
        return vec2.z < vec1.z ? -angle : angle;
    }

    /// <summary>The unit direction from one point to another; zero for equal points.</summary>
    public static Vector3 DirectionTo(Vector3 from, Vector3 target)
    {
        Vector3 d = target - from;
        float length = d.magnitude;
        return length > 0f ? d / length : Vector3.zero;
    }

    public static Vector3 PerpendicularVector2D(Vector3 vector, bool left = true) =>
        left ? new Vector3(vector.y, -vector.x, 0f) : new Vector3(-vector.y, vector.x, 0f);

    /// <summary>The direction turned by the angle (degrees) about the z axis.</summary>
    public static Vector3 RotateDirectionByAngle(Vector3 direction, float angle) => Quaternion.Euler(0f, 0f, angle) * direction;

    /// <summary>The rotation about z whose up axis points from the target toward <paramref name="from"/>.</summary>
    public static Quaternion LookAt2D(Vector3 from, Vector3 target)
    {
        Vector3 d = from - target;
        return Quaternion.Euler(0f, 0f, (MathF.Atan2(d.y, d.x) * MathX.Rad2Deg) - 90f);
    }

    /// <summary>The angle in degrees brought into [0, 360).</summary>
    public static float NormalizeAngle(float eulerAngle)
    {
        float angle = eulerAngle % 360f;
        if (angle < 0f)
        {
            angle += 360f;
        }

        return angle >= 360f ? 0f : angle;
    }

    /// <summary>The angle limited to min..max, the window moved by whole turns to the one around the angle.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        float turns = 360f * MathF.Floor((angle - (((min + max) * 0.5f) - 180f)) / 360f);
        return MathX.Clamp(angle, turns + min, turns + max);
    }

    /// <summary>The rotation about z snapped to the nearer multiple of the precision (degrees); a tie goes up.</summary>
    public static Quaternion RoundRotation2D(Quaternion rotation, float anglePrecision)
    {
        float z = rotation.eulerAngles.z;
        float lower = MathF.Floor(z / anglePrecision) * anglePrecision;
        float upper = MathF.Ceiling(z / anglePrecision) * anglePrecision;
        return Quaternion.Euler(0f, 0f, z - lower < upper - z ? lower : upper);
    }

    public static Vector3 LimitMagnitude(Vector3 v, float maxMagnitude) =>
        v.sqrMagnitude > maxMagnitude * maxMagnitude ? v.normalized * maxMagnitude : v;

    public static float AngleOnCircle(Vector2 circleCenter, Vector2 pointOnCircle) =>
        MathF.Atan2(pointOnCircle.y - circleCenter.y, pointOnCircle.x - circleCenter.x);

    /// <summary>The angle of the point around the centre in the ground (x-z) plane.</summary>
    public static float AngleOnCircle3D(Vector3 circleCenter, Vector3 point) =>
        MathF.Atan2(point.z - circleCenter.z, point.x - circleCenter.x);

    /// <summary>The point at the angle on the unit circle around the centre in the x-y plane, at z = 0.</summary>
    public static Vector3 PointOnCircle(Vector3 circleCenter, float angle) =>
        new(circleCenter.x + MathF.Cos(angle), circleCenter.y + MathF.Sin(angle), 0f);

    /// <summary>The point at the angle on the unit circle around the centre in the ground plane, at y = 0.</summary>
    public static Vector3 PointOnCircle3D(Vector3 circleCenter, float angle) =>
        new(circleCenter.x + MathF.Cos(angle), 0f, circleCenter.z + MathF.Sin(angle));

    public static Vector3 MoveInCircleByAngle3D(Vector3 circleCenter, float startAngle, float angle) =>
        PointOnCircle3D(circleCenter, startAngle + angle);

    /// <summary>
    /// The point on the circle (x-y plane, z = 0) after moving from <paramref name="angleOnCircle"/>
    /// at <paramref name="angularVelocity"/> radians per second for the frame's scaled time.
    /// </summary>
    public static Vector3 MoveInCircle(Vector3 circleCenter, float radius, float angleOnCircle, float angularVelocity, bool clockWise = false)
    {
        float angle = angleOnCircle + ((clockWise ? -1f : 1f) * angularVelocity * Time.deltaTime);
        return new Vector3(circleCenter.x + (MathF.Cos(angle) * radius), circleCenter.y + (MathF.Sin(angle) * radius), 0f);
    }

    /// <summary>A unit vector in the ground plane, the vector's ground angle turned by the angle (radians).</summary>
    public static Vector3 RotateByAngle(Vector3 vector, float angle) =>
        MoveInCircleByAngle3D(Vector3.zero, AngleOnCircle3D(Vector3.zero, vector), angle);

    /// <summary>The transform nearest to the point among those closer than <paramref name="maxDistance"/>, the earlier on equal distances; null when none is.</summary>
    public static Transform? GetClosest(Vector3 referencePoint, Transform[] objects, float maxDistance = float.PositiveInfinity)
    {
        Transform? closest = null;
        float best = maxDistance;
        foreach (Transform candidate in objects)
        {
            float distance = Vector3.Distance(candidate.position, referencePoint);
            if (distance < best)
            {
                best = distance;
                closest = candidate;
            }
        }

        return closest;
    }

    /// <summary>The nearest point, the earlier one on equal distances; all components -infinity when there is none.</summary>
    public static Vector3 GetClosest(Vector3 referencePoint, Vector3[] objects)
    {
        Vector3 closest = new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);
        float best = float.PositiveInfinity;
        foreach (Vector3 point in objects)
        {
            float distance = (point - referencePoint).sqrMagnitude;
            if (distance < best)
            {
                best = distance;
                closest = point;
            }
        }

        return closest;
    }

    /// <summary>A colour of hue 0 to 0.8, saturation 0.5 to 0.8 and value 0.8 to 1 (drawn in that order), opaque.</summary>
    public static Color MakeRandomColour()
    {
        float hue = SharedRandom.Range(0f, 0.8f);
        float saturation = SharedRandom.Range(0.5f, 0.8f);
        float value = SharedRandom.Range(0.8f, 1f);
        return HsvToColor(hue, saturation, value);
    }

    /// <summary>Reads 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA, RRGGBB, RRGGBBAA); all zero when they do not parse.</summary>
    public static Color HexToColor(string hexCode)
    {
        ReadOnlySpan<char> hex = hexCode.AsSpan();
        Span<char> full = stackalloc char[8];
        switch (hex.Length)
        {
            case 3:
            case 4:
                for (int i = 0; i < hex.Length; i++)
                {
                    full[2 * i] = hex[i];
                    full[(2 * i) + 1] = hex[i];
                }

                break;
            case 6:
            case 8:
                hex.CopyTo(full);
                break;
            default:
                return new Color(0f, 0f, 0f, 0f);
        }

        int digits = hex.Length is 3 or 6 ? 6 : 8;
        if (digits == 6)
        {
            full[6] = 'F';
            full[7] = 'F';
        }

        foreach (char c in full)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return new Color(0f, 0f, 0f, 0f);
            }
        }

        uint value = uint.Parse(full, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    /// <summary>Eight upper-case hex digits, red, green, blue and alpha; no "#".</summary>
    public static string ColorToHex(Color colour) =>
        string.Create(CultureInfo.InvariantCulture, $"{Channel(colour.r):X2}{Channel(colour.g):X2}{Channel(colour.b):X2}{Channel(colour.a):X2}");

    private static Color HsvToColor(float hue, float saturation, float value)
    {
        float sector = hue * 6f;
        int index = (int)MathF.Floor(sector);
        float f = sector - index;
        float p = value * (1f - saturation);
        float q = value * (1f - (saturation * f));
        float t = value * (1f - (saturation * (1f - f)));
        return (index % 6) switch
        {
            0 => new Color(value, t, p),
            1 => new Color(q, value, p),
            2 => new Color(p, value, t),
            3 => new Color(p, q, value),
            4 => new Color(t, p, value),
            _ => new Color(value, p, q),
        };
    }

    private static int Channel(float component) => MathX.Clamp(MathX.RoundToInt(component * 255f), 0, 255);
}
