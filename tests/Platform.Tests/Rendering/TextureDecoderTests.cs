using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class TextureDecoderTests
{
    /// <summary>A 2 × 1 PNG: a red pixel, then a blue one.</summary>
    private static readonly byte[] RedBluePng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABAgMAAACJTJcZAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3Cc" +
        "ulE8AAAACVBMVEX/AAAAAP/+/v57Sa6IAAAAAWJLR0QCZgt8ZAAAAAd0SU1FB+oMGAo6NVXbn7kAAAAQY2FOdgAAAAEAAAABAAAAAAAAAACZ2+pqAAAACklE" +
        "QVQI12MQAAAAEgARD9jfDAAAACV0RVh0ZGF0ZTpjcmVhdGUAMjAyNi0xMi0yNFQxMDo1ODo1MyswMDowMOk0xLwAAAAldEVYdGRhdGU6bW9kaWZ5ADIwMjYt" +
        "MTItMjRUMTA6NTg6NTMrMDA6MDCYaXwAAAAAAElFTkSuQmCC");

    [Fact]
    public void Png_DecodesToItsSizeAndPixels_RowsFromTheTop()
    {
        var result = TextureDecoder.Decode(RedBluePng);

        Assert.True(result.IsSuccess, result.Error);
        Assert.Equal((2, 1), (result.Texture!.Width, result.Texture.Height));
        Assert.Equal([new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255)], result.Texture.Pixels.Data);
    }

    [Theory]
    [InlineData("empty", "neither a PNG nor a JPEG")]
    [InlineData("gif", "neither a PNG nor a JPEG")]
    [InlineData("truncated", "cannot be")]
    [InlineData("damaged", "cannot be")]
    [InlineData("jpeg signature only", "cannot be")]
    public void DataThatIsNotASoundImage_IsAFailureResult_NeverAnException(string kind, string reason)
    {
        var data = kind switch
        {
            "empty" => [],
            "gif" => "GIF89a"u8.ToArray(),
            "truncated" => RedBluePng[..60],
            "damaged" => RedBluePng.Select((b, i) => i > 40 ? (byte)(b ^ 0x5A) : b).ToArray(),
            _ => new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0 },
        };

        var result = TextureDecoder.Decode(data);

        Assert.False(result.IsSuccess);
        Assert.Null(result.Texture);
        Assert.Contains(reason, result.Error);
    }

    [Fact]
    public void AMissingFile_IsAFailureResult() =>
        Assert.StartsWith("The file cannot be read", TextureDecoder.DecodeFile(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".png")).Error);
}
