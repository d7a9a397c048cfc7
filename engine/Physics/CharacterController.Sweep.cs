using System.Numerics;

namespace Engine;

public sealed partial class CharacterController
{
    /// <summary>Where the feet came down: the touched point and the normal there.</summary>
    readonly record struct Ground(Vector3 point, Vector3 normal);

    /// <summary>
    /// The sweeps of one move: up by the step, across (sliding), down by the step plus any fall. Its casts and rays
    /// run over what the world gathered for the move (<see cref="PhysicsWorld.BeginMove"/>).
    /// </summary>
    readonly struct Sweep(PhysicsWorld world, CharacterController self, float radius, float half, float skin, int mask, float minGroundY)
    {
        public Vector3 Run(Vector3 c, Vector3 horizontal, float vertical, float step, ref CollisionFlags flags, out Ground ground)
        {
            ground = new Ground(c - new Vector3(0f, half + radius, 0f), Vector3.UnitY);
            float up = step + MathF.Max(vertical, 0f);
            if (up > 0f && Cast(c, Vector3.UnitY, up, out float d, out _, out _))
            {
                if (d - skin < up && vertical > 0f) flags |= CollisionFlags.Above;
                up = MathF.Max(0f, d - skin);
            }
            c.Y += up;
            c = Slide(c, horizontal, ref flags);
            float down = MathF.Max(0f, up - MathF.Max(vertical, 0f)) + MathF.Max(-vertical, 0f);
            if (down > 0f)
            {
                if (Cast(c, -Vector3.UnitY, down + skin, out float fall, out var n, out var point))
                {
                    c.Y -= MathF.Max(0f, fall - skin);
                    flags |= CollisionFlags.Below;
                    ground = new Ground(point, n);
                }
                else if (GroundAt(c, out float lift, out n, out point))
                {
                    // set down touching the ground or a little into it: a sweep from there sees no ground, so it
                    // would fall through; it stands on it, back at its skin's width
                    c.Y += lift;
                    flags |= CollisionFlags.Below;
                    ground = new Ground(point, n);
                }
                else c.Y -= down;
            }
            return c;
        }

        /// <summary>
        /// The walk of <see cref="Run"/> (a step up, across, down by the step and the fall) solved without its sweeps when
        /// all it can meet is one plane of walkable ground that the lift and the slide stay clear of and whose face (not
        /// an edge) the feet come down on: the same place as the sweeps give. False (nothing decided) otherwise.
        /// </summary>
        public bool FollowGround(Vector3 c0, Vector3 horizontal, float vertical, float step, float startY, float offsetY, out Vector3 c, out bool grounded)
        {
            c = c0;
            grounded = false;
            float up = step, down = step - vertical;
            float hl = horizontal.Length();
            if (!(hl > 0f) || !(vertical <= 0f)) return false;
            var hdir = horizontal / hl;
            var c2 = new Vector3(c0.X, c0.Y + up, c0.Z) + horizontal;
            // the boxes of the three sweeps together: up from the start, across (a skin further), down from the end
            var far = c2 + hdir * skin;
            var lo = Vector3.Min(c0, far) - new Vector3(radius, 0f, radius);
            var hi = Vector3.Max(c0, far) + new Vector3(radius, 0f, radius);
            lo.Y = MathF.Min(c0.Y - half - radius, c2.Y - half - radius - down - skin);
            hi.Y = c2.Y + half + radius;
            var low0 = c0 - new Vector3(0f, half, 0f);
            if (!world.MoveReachIsPlane(lo, hi, low0, new FollowPath(radius, half, skin, horizontal, up, down), minGroundY, out var n, out float plane)) return false;
            // the lower sphere stays clear of the plane while it rises and slides (nearest at the slide's far end uphill)
            float clear = Vector3.Dot(n, low0) - plane + up * n.Y + MathF.Min(0f, Vector3.Dot(n, hdir)) * (hl + skin);
            if (!(clear > radius * 1.001f + 1e-3f)) return false;
            // it comes down on the plane within the down sweep, touching a face
            var low2 = c2 - new Vector3(0f, half, 0f);
            float fall = (Vector3.Dot(n, low2) - plane - radius) / n.Y;
            if (!(fall > 1e-4f)) return false;
            Vector3 touch;
            c = c2;
            if (fall <= down + skin - 1e-4f)
            {
                touch = low2 - new Vector3(0f, fall, 0f) - n * radius;
                if (!world.MoveReachPlaneHolds(touch, n, 1e-3f, false)) return false;
                c.Y -= MathF.Max(0f, fall - skin);
            }
            else if (fall > down + skin + 1e-4f)
            {
                // the sweep falls short of the plane: down by its length, then set on the ground a ray finds below
                c.Y -= down;
                var low = c - new Vector3(0f, half, 0f);
                float groundY = (plane - n.X * low.X - n.Z * low.Z) / n.Y;
                float gap = low.Y - groundY;
                if (!(gap > 1e-4f)) return false;
                // out of the ray's reach too: it falls, having met nothing
                if (gap > radius + skin + 1e-4f) return true;
                if (gap > radius + skin - 1e-4f) return false;
                touch = new Vector3(low.X, groundY, low.Z);
                if (!world.MoveReachPlaneHolds(touch, n, 1e-3f, true)) return false;
                c.Y += MathF.Max(0f, groundY + skin - (low.Y - radius));
            }
            else return false;
            grounded = true;
            // as after the sweeps: a lift that ends higher must end on ground the feet may step onto
            return !(c.Y - offsetY > startY + 1e-4f && !CanStepOnto(new Ground(touch, n), c, startY - skin + step));
        }

        /// <summary>
        /// Whether a lifted move may keep the ground it came down on. On a face, the slope decides. On an edge or a
        /// corner (a step's nose, whatever one frame's move length) the height decides: the touch no higher than
        /// <paramref name="stepTop"/>, with ground the feet may stand on beyond the edge.
        /// </summary>
        public bool CanStepOnto(Ground ground, Vector3 c, float stepTop)
        {
            // low enough and walkable there: a face is walkable, an edge is a step short enough
            if (ground.point.Y <= stepTop + 1e-3f && ground.normal.Y >= minGroundY) return true;
            var away = new Vector3(ground.point.X - c.X, 0f, ground.point.Z - c.Z);
            float al = away.Length();
            away = al > 1e-6f ? away / al : Vector3.Zero;
            // the face under the touch, a hair beyond it (on an edge: the top the feet reach over)
            var from = ground.point + away * 2e-3f + new Vector3(0f, 0.02f, 0f);
            if (!world.MoveRay(from, -Vector3.UnitY, 0.05f, out var below) || below.normal.Y < minGroundY) return false;
            // a touch on that face lies straight below the sphere's centre along the face's normal (set down a skin above)
            var onFace = c - new Vector3(0f, half + skin, 0f) - below.normal * radius;
            if (Vector3.DistanceSquared(onFace, ground.point) < 1e-4f) return true;
            return ground.point.Y <= stepTop + 1e-3f;
        }

        /// <summary>
        /// True when the capsule at <paramref name="c"/> stands free, or was taken out of what it was in to the
        /// nearest free place (<paramref name="freed"/>); false when no way out was found.
        /// </summary>
        public bool Free(Vector3 c, out Vector3 freed)
        {
            freed = c;
            for (int i = 0; i < MaxPushes; i++)
            {
                var push = world.PushOut(freed - new Vector3(0f, half, 0f), freed + new Vector3(0f, half, 0f), radius, mask, self.body);
                if (push == Vector3.Zero) return true;
                freed += push;
            }
            return world.PushOut(freed - new Vector3(0f, half, 0f), freed + new Vector3(0f, half, 0f), radius, mask, self.body) == Vector3.Zero;
        }

        Vector3 Slide(Vector3 c, Vector3 move, ref CollisionFlags flags)
        {
            for (int i = 0; i < MaxSlides; i++)
            {
                float dist = move.Length();
                if (dist < MinMove) break;
                var dir = move / dist;
                if (!Cast(c, dir, dist + skin, out float d, out var n, out _)) { c += move; break; }
                float travel = MathF.Max(0f, d - skin);
                c += dir * travel;
                flags |= n.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
                var rest = move - dir * travel;
                // walls stay walls: the slide keeps to the ground plane
                var wall = new Vector3(n.X, 0f, n.Z);
                float wl = wall.Length();
                if (wl < 1e-4f) break;
                wall /= wl;
                move = rest - wall * Vector3.Dot(rest, wall);
                move.Y = 0f;
            }
            return c;
        }

        /// <summary>
        /// Ground that the lower end touches or sinks into (up to its radius): a ray down from the centre of the lower
        /// sphere; <paramref name="lift"/> takes the feet back to the skin's width above it.
        /// </summary>
        bool GroundAt(Vector3 c, out float lift, out Vector3 normal, out Vector3 point)
        {
            var low = c - new Vector3(0f, half, 0f);
            lift = 0f;
            normal = Vector3.UnitY;
            point = low;
            if (!world.MoveRay(low, -Vector3.UnitY, radius + skin, out var hit) || hit.normal.Y < minGroundY) return false;
            lift = MathF.Max(0f, hit.point.Y + skin - (low.Y - radius));
            normal = hit.normal;
            point = hit.point;
            return true;
        }

        bool Cast(Vector3 c, Vector3 dir, float dist, out float d, out Vector3 normal, out Vector3 point)
        {
            var p1 = c - new Vector3(0f, half, 0f);
            var p2 = c + new Vector3(0f, half, 0f);
            if (world.MoveCast(p1, p2, radius, dir, dist, out var hit))
            {
                d = hit.distance;
                normal = hit.normal;
                point = hit.point;
                return true;
            }
            d = dist;
            normal = Vector3.UnitY;
            point = default;
            return false;
        }
    }
}
