namespace Parapet.Engine.Raylib.Tests;

public sealed class WindowControlTests
{
    [Theory]
    [InlineData(1280, 720, 2560, 1440, 1280, 720)] // fits: as asked
    [InlineData(2560, 1440, 1920, 1080, 1920, 1080)] // too big: scaled down, same shape
    [InlineData(1080, 1920, 1920, 1080, 607, 1080)] // a portrait size on a landscape monitor keeps its shape
    [InlineData(2560, 1440, 0, 0, 2560, 1440)] // monitor unknown: as asked
    public void A_chosen_size_is_fitted_on_the_monitor_keeping_its_shape(int width, int height, int monitorWidth, int monitorHeight, int fittedWidth, int fittedHeight) =>
        Assert.Equal((fittedWidth, fittedHeight), RaylibWindowControl.FitOnMonitor(width, height, monitorWidth, monitorHeight));
}
