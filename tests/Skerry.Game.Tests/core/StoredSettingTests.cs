/*
 * Checks that integer settings outside their range are brought back into it when read. Each test
 * fills a memory store first and hands it to a scene fixture, then reads through StoredSetting or
 * the quality controller and looks at both the returned value and what the store now holds.
 */
using Skerry.Game;

namespace Skerry.Game.Tests;

public class StoredSettingTests
{
    [Theory]
    [InlineData(QualityController.IsLowKey, 7, 1)]
    [InlineData(QualityController.IsLowKey, -2, 0)]
    [InlineData(QualityController.LevelKey, 11, 10)]
    [InlineData(QualityController.LevelKey, int.MinValue, 0)]
    [InlineData(CamRotation.InvertKey, 2, 1)]
    [InlineData(CamRotation.InvertKey, -1, 0)]
    public void A_stored_value_outside_its_range_is_clamped_stored_so_and_warned_about_once(string key, int stored, int clamped)
    {
        var store = new MemorySettingsStore();
        store.SetInt(key, stored);
        (int min, int max) = key == QualityController.LevelKey ? (0, QualityController.MaxLevel) : (0, 1);
        using var f = new SceneFixture("{ \"objects\": [] }", settings: store);
        Assert.Equal(clamped, StoredSetting.Read(key, min, max, 0));
        // The first read wrote the clamped value back, so this one finds it in range and adds no
        // second warning; Assert.Single below depends on that.
        Assert.Equal(clamped, StoredSetting.Read(key, min, max, 0));
        Assert.Equal(clamped, store.GetInt(key));
        Assert.Equal($"Setting \"{key}\" is {stored}, outside {min} to {max}; it is set to {clamped}", Assert.Single(f.log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void The_picture_mode_and_the_camera_read_through_it()
    {
        var store = new MemorySettingsStore();
        store.SetInt(QualityController.IsLowKey, 3);
        using var f = new SceneFixture("{ \"objects\": [] }", settings: store);
        // The stored 3 is clamped to 1, which reads as true, and the store is corrected by the
        // same read.
        Assert.True(QualityController.StoredLow);
        Assert.Equal(1, store.GetInt(QualityController.IsLowKey));
    }
}
