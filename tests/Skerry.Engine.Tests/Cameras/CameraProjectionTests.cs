/*
 * Checks the camera's mapping between world, screen and viewport, its matrices, its aspect and the
 * choice of the main camera. Most tests open a world with a known screen size, place a camera and
 * compare projected points with values worked out by hand or with the inverse call. Screen points
 * carry pixels in X and Y, with the origin at the bottom left, and the depth along the view
 * direction in Z. AssertScreen, Near and Vec3Near supply the tolerances.
 */
using System.Numerics;
using Skerry.Engine.Tests.Rendering;

namespace Skerry.Engine.Tests.Cameras;

public class CameraProjectionTests
{
    /// <summary>
    /// The poses cover no rotation, turns about several axes with roll, angles close to a full turn
    /// (340 is the same as -20) and a view straight down, where yaw and roll coincide.
    /// </summary>
    static readonly (Vector3 position, Vector3 euler)[] Poses =
    {
        (Vector3.Zero, Vector3.Zero),
        (new Vector3(3, 5, -10), new Vector3(30, 45, 0)),
        (new Vector3(-2, 1, 4), new Vector3(340, 200, 10)),
        (new Vector3(0, 12, 0), new Vector3(90, 0, 0)),
        (new Vector3(7, -3, 2), new Vector3(15, 270, 355)),
    };

    /// <summary>
    /// Five poses, three fields of view and three screens make 45 cases. The pose goes in as an
    /// index into Poses, so the test data stays plain numbers.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        int[][] screens = { new[] { 1280, 720 }, new[] { 720, 1280 }, new[] { 1920, 1080 } };
        for (int p = 0; p < Poses.Length; p++)
            foreach (float fov in new[] { 30f, 60f, 100f })
                foreach (int[] s in screens)
                    yield return new object[] { p, fov, s[0], s[1] };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_point_on_the_ray_through_a_screen_point_projects_back_onto_it(int pose, float fov, int width, int height)
    {
        using World world = RenderTesting.NewWorld(width, height);
        Camera cam = RenderTesting.MakeCamera("cam", Poses[pose].position, Poses[pose].euler, fov);
        Vector3 forward = cam.node.forward;
        Vector2[] points = { new(0, 0), new(width, height), new(width / 2f, height / 2f), new(100, height - 50), new(width * 0.9f, height * 0.2f) };
        foreach (Vector2 s in points)
        {
            Ray ray = cam.ScreenPointToRay(s);
            // Rays start on the near plane, so the origin's distance is measured along the forward
            // axis; towards a corner the straight distance from the camera is longer.
            Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.node.position, forward), 3);
            foreach (float d in new[] { 0f, 1f, 25f, 400f })
            {
                // Distance 0 is the ray's origin itself, which checks projection right on the near
                // plane.
                Vector3 p = ray.GetPoint(d);
                Vector3 back = cam.WorldToScreenPoint(p);
                Assert.True(MathF.Abs(back.X - s.X) < 0.05f && MathF.Abs(back.Y - s.Y) < 0.05f,
                    $"screen {s} distance {d}: projected back to {back}");
                // Z is the depth along forward, not the distance travelled along the ray.
                Assert.Equal(Vector3.Dot(p - cam.node.position, forward), back.Z, 2);
            }
        }
    }

    [Fact]
    public void Camera_axes_are_screen_right_up_and_into_the_view()
    {
        using World world = RenderTesting.NewWorld(1280, 720);
        Camera cam = RenderTesting.MakeCamera("cam", Vector3.Zero, Vector3.Zero, 60f);
        AssertScreen(cam.WorldToScreenPoint(new Vector3(0, 0, 10)), 640, 360, 10);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 360);

        // The frustum's edges land on the screen's edges.
        float d = 10f, t = MathF.Tan(30f * Mathf.Deg2Rad);
        // The field of view is vertical. Half of 60 degrees gives t = 0.577, so at depth 10 the
        // view reaches 5.77 up and, times 1280/720, 10.26 to the right.
        AssertScreen(cam.WorldToScreenPoint(new Vector3(t * d * 1280f / 720f, t * d, d)), 1280, 720, d);
        AssertScreen(cam.WorldToScreenPoint(new Vector3(-t * d * 1280f / 720f, -t * d, d)), 0, 0, d);

        // Turned +90 degrees about y the camera looks along +x, and its right is −z.
        cam.node.eulerAngles = new Vector3(0, 90, 0);
        AssertScreen(cam.WorldToScreenPoint(new Vector3(10, 0, 0)), 640, 360, 10);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, -1)).X > 640);

        // Behind the camera the depth is negative.
        Assert.True(cam.WorldToScreenPoint(new Vector3(-5, 0, 0)).Z < 0);
    }

    [Fact]
    public void Matrices_agree_with_each_other_and_ignore_the_node_scale()
    {
        using World world = RenderTesting.NewWorld();
        Camera cam = RenderTesting.MakeCamera("cam", new Vector3(1, 2, 3), new Vector3(20, 130, 5));
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;
        // The two matrices must undo each other, so their product is the identity up to rounding.
        Matrix4x4 both = cam.worldToCameraMatrix * cam.cameraToWorldMatrix;
        Assert.True(Near(both, Matrix4x4.Identity), $"{both}");

        // In camera space +z points forward, so this point lies 7 units in front of the camera.
        Vector3 inFront = Vector3.Transform(new Vector3(0.3f, -0.2f, 7f), cam.cameraToWorldMatrix);
        Assert.Equal(new Vector3(0.3f, -0.2f, 7f), Vector3.Transform(inFront, cam.worldToCameraMatrix), new Vec3Near(1e-4f));

        // Near plane at depth −1, far plane at +1.
        Matrix4x4 p = cam.projectionMatrix;
        // Points on the two clip planes in camera space; dividing Z by W below gives their final
        // depth.
        Vector4 n = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p), f = Vector4.Transform(new Vector4(0, 0, 200f, 1), p);
        Assert.Equal(-1f, n.Z / n.W, 4);
        Assert.Equal(1f, f.Z / f.W, 4);

        Vector3 before = cam.WorldToScreenPoint(new Vector3(4, 1, 9));
        // Uneven scale would distort the view if the matrices took it from the node, so the same
        // point must land where it did before.
        cam.node.localScale = new Vector3(2, 3, 0.5f);
        Assert.Equal(before, cam.WorldToScreenPoint(new Vector3(4, 1, 9)), new Vec3Near(1e-3f));
    }

    [Fact]
    public void Screen_to_world_inverts_world_to_screen_and_viewport_helpers_round_trip()
    {
        using World world = RenderTesting.NewWorld(1000, 500);
        Camera cam = RenderTesting.MakeCamera("cam", new Vector3(-3, 4, 2), new Vector3(25, 60, 0), 45f);
        Vector3 world3 = new(5, 0.5f, 9);
        Vector3 s = cam.WorldToScreenPoint(world3);
        // The inverse works because s still holds the depth in Z; X and Y alone would fix only a
        // ray.
        Assert.Equal(world3, cam.ScreenToWorldPoint(s), new Vec3Near(1e-3f));
        Vector3 v = cam.ScreenToViewportPoint(s);
        Assert.Equal(cam.WorldToViewportPoint(world3), v, new Vec3Near(1e-4f));
        Assert.Equal(s, cam.ViewportToScreenPoint(v), new Vec3Near(1e-3f));
    }

    [Fact]
    public void Pixel_rect_and_aspect_follow_the_target_texture_or_the_screen()
    {
        using World world = RenderTesting.NewWorld(1920, 1080);
        Camera cam = RenderTesting.MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        Assert.Equal(new RectInt(0, 0, 1920, 1080), cam.pixelRect);
        Assert.Equal(1920f / 1080f, cam.aspect, 5);

        // A target texture replaces the screen as the source of size and aspect, so the centre
        // moves to (480, 135).
        cam.targetTexture = new RenderTexture(960, 270);
        Assert.Equal(new RectInt(0, 0, 960, 270), cam.pixelRect);
        AssertScreen(cam.WorldToScreenPoint(new Vector3(0, 0, 5)), 480, 135, 5);
        Assert.Equal(960f / 270f, cam.aspect, 5);

        cam.targetTexture = null;
        // With the texture gone the camera must follow the screen again, including a size set
        // after the camera was made.
        Screen.SetSize(800, 800);
        Assert.Equal(1f, cam.aspect, 5);
        // A set aspect overrides the 1:1 screen and is carried over to a copy, until ResetAspect
        // returns to the computed value.
        cam.aspect = 2f;
        Assert.Equal(2f, cam.aspect);
        Assert.Equal(2f, SceneObject.Instantiate(cam.sceneObject).GetComponent<Camera>()!.aspect);
        cam.ResetAspect();
        Assert.Equal(1f, cam.aspect, 5);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        using World world = RenderTesting.NewWorld();
        Assert.Null(Camera.main);
        Camera other = RenderTesting.MakeCamera("other", Vector3.Zero, Vector3.Zero);
        Camera a = RenderTesting.MakeCamera("a", Vector3.Zero, Vector3.Zero);
        Camera b = RenderTesting.MakeCamera("b", Vector3.Zero, Vector3.Zero);
        // Cameras exist and are enabled here, but none has the tag yet.
        Assert.Null(Camera.main);
        a.tag = "MainCamera";
        b.tag = "MainCamera";
        Assert.Same(a, Camera.main);
        a.enabled = false;
        Assert.Same(b, Camera.main);
        b.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
        a.enabled = true;
        // With b inactive, a is found again as soon as it is enabled.
        Assert.Same(a, Camera.main);
        // The untagged camera is listed too, while b is missing because its object is inactive.
        Assert.Equal(new[] { other, a }, Camera.allCameras);
        Assert.Equal(2, Camera.allCamerasCount);
    }

    /// <summary>
    /// Allows 0.05 pixel in X and Y but 0.001 in depth, which is in world units.
    /// </summary>
    static void AssertScreen(Vector3 s, float x, float y, float z)
        => Assert.True(MathF.Abs(s.X - x) < 0.05f && MathF.Abs(s.Y - y) < 0.05f && MathF.Abs(s.Z - z) < 1e-3f, $"expected ({x}, {y}, {z}), got {s}");

    static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        // Compares element by element, so one entry off by more than 0.0001 is enough to fail.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }
}
