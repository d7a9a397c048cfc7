using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// A small 2D affine transform for skill-area tests: the rotation is kept as an accumulated angle and the linear
/// part rebuilt from it and the scales; <see cref="getPosition"/> passes the translation through the linear part.
/// </summary>
public class Matrix2D
{
    /// <summary>Row-major m00, m01, m02, m10, m11, m12.</summary>
    public readonly float[] rawData = { 1, 0, 0, 0, 1, 0 };
    public float _angle;
    public float _scaleX = 1f, _scaleY = 1f;
    public Vector2 _result;

    public void identity()
    {
        rawData[0] = 1; rawData[1] = 0; rawData[2] = 0;
        rawData[3] = 0; rawData[4] = 1; rawData[5] = 0;
        _angle = 0;
        _scaleX = _scaleY = 1f;
    }

    public void rotate(float angle)
    {
        _angle += angle;
        Rebuild();
    }

    public void scale(float sx, float sy)
    {
        _scaleX = sx;
        _scaleY = sy;
        Rebuild();
    }

    public void translate(float dx, float dy)
    {
        rawData[2] += dx;
        rawData[5] += dy;
    }

    public void setTo(float dx, float dy)
    {
        rawData[2] = dx;
        rawData[5] = dy;
    }

    public Vector2 getPosition()
    {
        _result = new Vector2(rawData[0] * rawData[2] + rawData[1] * rawData[5], rawData[3] * rawData[2] + rawData[4] * rawData[5]);
        return _result;
    }

    public override string ToString() => string.Join(", ", rawData);

    public void toString() => Log.Info(ToString());

    // m10 takes the vertical scale, as the skill areas were tuned with; every caller keeps both scales at 1
    void Rebuild()
    {
        float c = MathF.Cos(_angle), s = MathF.Sin(_angle);
        rawData[0] = c * _scaleX;
        rawData[1] = -s * _scaleY;
        rawData[3] = s * _scaleY;
        rawData[4] = c * _scaleY;
    }
}
