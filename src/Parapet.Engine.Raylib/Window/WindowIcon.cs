namespace Parapet.Engine.Raylib;

/// <summary>
/// The window's icon, painted at start-up so the repository ships no image for it: a dusk sky,
/// two dark rooftops with a gap between them and the runner's orange figure leaping it.
/// </summary>
internal static unsafe class WindowIcon
{
    const int Size = 64;

    public static void Apply()
    {
        var image = Rl.GenImageGradientLinear(Size, Size, 0, new Raylib_cs.Color(255, 170, 90, 255), new Raylib_cs.Color(60, 80, 140, 255));
        Rl.ImageDrawRectangle(&image, 0, 40, 26, 24, new Raylib_cs.Color(22, 26, 40, 255));
        Rl.ImageDrawRectangle(&image, 38, 34, 26, 30, new Raylib_cs.Color(22, 26, 40, 255));
        Rl.ImageDrawRectangle(&image, 0, 38, 26, 3, new Raylib_cs.Color(240, 240, 235, 255));
        Rl.ImageDrawRectangle(&image, 38, 32, 26, 3, new Raylib_cs.Color(240, 240, 235, 255));
        Rl.ImageDrawCircle(&image, 33, 15, 5, new Raylib_cs.Color(255, 140, 30, 255));
        Rl.ImageDrawRectangle(&image, 28, 20, 10, 12, new Raylib_cs.Color(255, 140, 30, 255));
        Rl.SetWindowIcon(image);
        Rl.UnloadImage(image);
    }
}
