/*
 * Holds the image files and expected pixels that the decoder tests share, as Base64 text so that
 * no files are needed on disk. Images ties each PNG to a name and to one of the pixel strings
 * above it, and tests find an entry by that name or run through them all. Files that store the
 * same picture in different ways share one pixel string. The two JPEG files stand apart with a
 * size of their own and no pixel list, because their tests check colours only roughly.
 */
namespace Parapet.Engine.Tests.Rendering;

/// <summary>
/// Small PNG files written by an independent encoder (and re-filtered row by row where noted), with
/// the RGBA pixels an independent decoder reads from them. All are 9 x 7 pixels.
/// </summary>
static class PngFixtures
{
    /// <summary>
    /// Nine is not a multiple of eight, so a row of 1-bit pixels takes two bytes, and the 7 spare
    /// bits of the second must be ignored.
    /// </summary>
    public const int Width = 9;

    /// <summary>
    /// At 9 x 7, all seven passes of an interlaced PNG contain pixels; a picture under 5 pixels in
    /// width or height would leave some empty. Changing either size means replacing all the PNG
    /// files and pixel strings.
    /// </summary>
    public const int Height = 7;

    /// <summary>
    /// Expected result for both 8-bit RGBA files, the filtered and the interlaced one, which shows
    /// that storage order does not affect the outcome. Like the other pixel strings it stands for 9
    /// * 7 * 4 = 252 bytes, row by row from the top, which is 336 Base64 characters without
    /// padding.
    /// </summary>
    public static readonly string ColourPixels =
        "pU3KACUwuwBtEyz/1iN7ANkeP1ofyxlaF0SU/0k8nVo0YL4AIB5p/9qg7v+5mX9afCmZ/6/lkwA81lT/TfrXACegrv/+6SMA"
        + "ivIhAJ7kkf+xC+z/Vjv8AG+TQlrLyP4AVeXN/0bcjv+3wnZaKlpNWncG+FqGkAJa1r2jWhvpyP/MyTX/zR9hAGrhUwCuGjQA"
        + "TTO6ACRqwFqBsbr/Pjv5//X3nwBJNK//9VILWrlLDf8uhbtatnKoWmN6zVpm/LYADo/x/2Ow5P+6KXAAdPBk/2j3AP+wKz3/"
        + "ZvRb/6osyv/NK1FaQQ5N/0rys1pDCgcAR95jWg6AbP97poT/";

    /// <summary>
    /// Expected result for the two RGB files. They have no alpha channel, so the decoder has to
    /// supply 255 for it. The 16-bit file must come down to the same 8-bit values as the 8-bit one.
    /// </summary>
    public static readonly string OpaquePixels =
        "pU3K/yUwu/9tEyz/1iN7/9keP/8fyxn/F0SU/0k8nf80YL7/IB5p/9qg7v+5mX//fCmZ/6/lk/881lT/TfrX/yegrv/+6SP/"
        + "ivIh/57kkf+xC+z/Vjv8/2+TQv/LyP7/VeXN/0bcjv+3wnb/KlpN/3cG+P+GkAL/1r2j/xvpyP/MyTX/zR9h/2rhU/+uGjT/"
        + "TTO6/yRqwP+Bsbr/Pjv5//X3n/9JNK//9VIL/7lLDf8uhbv/tnKo/2N6zf9m/Lb/Do/x/2Ow5P+6KXD/dPBk/2j3AP+wKz3/"
        + "ZvRb/6osyv/NK1H/QQ5N/0rys/9DCgf/R95j/w6AbP97poT/";

    /// <summary>
    /// Gray files have one colour sample per pixel, which the decoder repeats into red, green and
    /// blue. Alpha comes from the file's second sample, and both are reduced from 16 bits to 8.
    /// </summary>
    public static readonly string GrayAlphaPixels =
        "paWlACUlJQBtbW3/1tbWANnZ2VofHx9aFxcX/0lJSVo0NDQAICAg/9ra2v+5ublafHx8/6+vrwA8PDz/TU1NACcnJ//+/v4A"
        + "ioqKAJ6env+xsbH/VlZWAG9vb1rLy8sAVVVV/0ZGRv+3t7daKioqWnd3d1qGhoZa1tbWWhsbG//MzMz/zc3NAGpqagCurq4A"
        + "TU1NACQkJFqBgYH/Pj4+//X19QBJSUn/9fX1Wrm5uf8uLi5atra2WmNjY1pmZmYADg4O/2NjY/+6uroAdHR0/2hoaP+wsLD/"
        + "ZmZm/6qqqv/Nzc1aQUFB/0pKSlpDQ0MAR0dHWg4ODv97e3v/";

    /// <summary>
    /// A 1-bit sample has to be stretched to the full range: 0 becomes 0 and 1 becomes 255, with
    /// alpha 255.
    /// </summary>
    public static readonly string BlackWhitePixels =
        "/////wAAAP8AAAD///////////8AAAD/AAAA/wAAAP8AAAD/AAAA////////////AAAA//////8AAAD/AAAA/wAAAP//////"
        + "////////////////AAAA/wAAAP//////AAAA/wAAAP//////AAAA/wAAAP///////////wAAAP///////////wAAAP//////"
        + "AAAA/wAAAP//////AAAA//////8AAAD///////////8AAAD//////wAAAP8AAAD/AAAA/wAAAP//////AAAA/wAAAP//////"
        + "AAAA////////////AAAA/wAAAP8AAAD/AAAA/wAAAP8AAAD/";

    /// <summary>
    /// Colours here come from looking up each index in the file's palette, and alpha from its
    /// transparency chunk. That chunk may be shorter than the palette, in which case the remaining
    /// entries are opaque.
    /// </summary>
    public static readonly string PalettePixels =
        "/wAA/woUHgD/AAD/ChQeAP8AAP8KFB4A/wAA/woUHgD/AAD/AP8A/8jIAP8A/wD/yMgA/wD/AP/IyAD/AP8A/8jIAP8A/wD/"
        + "AAD//wAAAP8AAP//AAAA/wAA//8AAAD/AAD//wAAAP8AAP//ChQeAP8AAP8KFB4A/wAA/woUHgD/AAD/ChQeAP8AAP8KFB4A"
        + "yMgA/wD/AP/IyAD/AP8A/8jIAP8A/wD/yMgA/wD/AP/IyAD/AAAA/wAA//8AAAD/AAD//wAAAP8AAP//AAAA/wAA//8AAAD/"
        + "/wAA/woUHgD/AAD/ChQeAP8AAP8KFB4A/wAA/woUHgD/AAD/";

    /// <summary>
    /// Must stay below the pixel strings: static fields are initialised in the order they are
    /// written, so an entry would otherwise capture null. Names must be unique, since tests fetch
    /// entries with Single, and "Rgb" and "Palette" are requested by name. Order counts too,
    /// because the property test takes the first six entries as its seeds. A new entry joins the
    /// tests that read each format without further changes.
    /// </summary>
    public static readonly (string Name, string Png, string Pixels)[] Images =
    [
        // 8-bit RGBA, rows with each of the five filters, data split over two chunks
        ("RgbaEveryFilter",
            "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAHCAYAAADam2dgAAAAh0lEQVR42gEDAfz+AKVNygAlMLsAbRMs/9YjewDZHj9aH8sZ"
            + "WhdElP9JPJ1aNGC+AAEgHmn/uoKFAN/5kVvDkBqlM7z6AY3xwf8RJIMB2qbX/9dJdQECatS4AcREowD4cm2l2hJjAcCur1qP"
            + "8qoBCOv2/x884AC52VNaA+XhPVoTZ4mu8ogQrmhYJC1OsYadAAAAh0lEQVR5QValWfFSgD1I4AHhZNyBHknQ0wQj2W2mrWTI"
            + "Wl0huKVofj8A2rymAVRrev+sM1xaT2oCpXVrrlsEaT/uWq0IJQDlS+kB0N74/265Rf9x9YwBf55Z//QHnACCNIKlAwu7B9JG"
            + "dTZTRZeR29SxrFP4kxtbwX120+xhLtu3ljtTHFEwAPqheMeOiZPyAAAAAElFTkSuQmCC",
            ColourPixels),
        // 8-bit RGBA, interlaced, with ancillary chunks to skip
        ("RgbaInterlaced",
            "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAHCAYAAAGtnFf2AAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA"
            + "6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0QA/wD/AP+gvaeTAAAAB3RJTUUH6gwWEzYugCP2lQAAARVJREFUGNMBCgH1"
            + "/gGlTcoAjxP0AADZHj9aA00zugDP3kIAtApsWgBtEyz/F0SU/wCBsbr/9VILWgOK8iEAbJLc/xeOzNsenKzSjVAQ2wLcAjr/"
            + "HCBlW9tfcQDy+ZZbxOQOpQMlMLsAxAseALS63Fo615EtAJ7kkf9WO/wAy8j+AEbcjv8AJGrAWj47+f9JNK//uUsN/wCqLMr/"
            + "QQ5N/0MKBwAOgGz/ACAeaf/aoO7/uZl/Wnwpmf+v5ZMAPNZU/0361wAnoK7//ukjAAQKPORbnWYKAA+KgwBalKFbRQQv/7Hz"
            + "ogABJYoAncLyAbAxEQACjBhbAOx01QDgbLSmONJOpUjHHADuYDsBp9ED//4Wrf8CEQn/Oyd4evRL2eIAAAAldEVYdGRhdGU6"
            + "Y3JlYXRlADIwMjYtMTItMjJUMTk6NTQ6MDYrMDA6MDA91Gb9AAAAJXRFWHRkYXRlOm1vZGlmeQAyMDI2LTEyLTIyVDE5OjU0"
            + "OjA2KzAwOjAwTIneQQAAAABJRU5ErkJggg==",
            ColourPixels),
        // 8-bit RGB
        ("Rgb",
            "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAHCAIAAABV+fA3AAAAz0lEQVQI1wHEADv/AaVNyoDj8UjjcWkQTwP7xEat2vh5ezL4"
            + "CeskIQPO+AS4eVwWQPK1yxwFwifV/v4kbWPcBfTRaW0DeuPt7BsKBk1kwCE67QN7dhSzyQTjCBrRFeAeACpaTXcG+IaQAta9"
            + "oxvpyMzJNc0fYWrhU64aNABNM7okasCBsbo+O/n1959JNK/1Ugu5Sw0uhbsDkFlL9gwZ9GfzvPQa4u0cZLennbMn0lrIZW3g"
            + "AWb0W0Q4byP/h3Tj/AnkZvkYVATUXMeiCW0mGIaMXqiZNh5kAAAAAElFTkSuQmCC",
            OpaquePixels),
        // 16-bit RGB, interlaced
        ("Rgb16Interlaced",
            "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAHEAIAAAFybhziAAABk0lEQVQY0wGIAXf+AaWlTU3Kyo+PExP09ADZ2R4ePz8DTU0z"
            + "M7q6z8/e3kJCtLQKCmxsAG1tExMsLBcXRESUlACBgbGxurr19VJSCwsAiory8iEhsbELC+zsb2+Tk0JCVVXl5c3Nt7fCwnZ2"
            + "AtzcAgI6OhwcICBlZdvbX19xcfLy+fmWlsTE5OQODgMlJTAwu7vExAsLHh60tLq63Nw6OtfXkZEAnp7k5JGRVlY7O/z8y8vI"
            + "yP7+Rkbc3I6OASQkamrAwBoa0dE5OQsL+fm2tnBwFxdeXgCqqiwsyspBQQ4OTU1DQwoKBwcODoCAbGwDICAeHmlpysqRkbq6"
            + "TExJSQgIICDd3VpacXHR0UdH5eVkZAsLLy+Pj62tAQEjI0ND6+uZmczMAxoaS0sZGfX1iYlbW+7uQUFHR1VVYWFWVllZGBgt"
            + "LaGh6uqnp0FBPj7b2/DwgoLMzPr6NTX5+QKMjBgYW1vs7HR01dXg4GxstLQ4ONLSTk5ISMfHHBzu7mBgOzunp9HRAwP+/hYW"
            + "ra0CAhERCQkYaLPZYjOLlwAAAABJRU5ErkJggg==",
            OpaquePixels),
        // 16-bit gray with alpha
        ("GrayAlpha16",
            "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAHEAQAAAAgAnOoAAAAeUlEQVR42iXMva4BURSG4W+dIZFI6FQSBZXSNZiJRkj2VGtH"
            + "NYkMNf24Aleg3FORUPitSNQSG41xB1zAdMs5OW//vBljgCgCWi2RwYDIcZg9D0hTYxoNrd/vOHYuF5HdLopKJa3Xa2uzWd9/"
            + "PKyt1YheL2uv18nkZzgkOp//OayAegAAAHpJREFU5fNJdDwyT6dEuZxIpQLs98xUrzO320CxCHS7gOsas1oB9NtsBjSbQKZa"
            + "jePFgrnXMyYMgb+b74vM58ydjjHjsdbYbJiDgLnfBwoFkSAQORyA0UgkDEWWSxEnn7fW85Ry3SS535VKU61Pp9vt80mS7Vap"
            + "chn4Ao0wcH4ptpC/AAAAAElFTkSuQmCC",
            GrayAlphaPixels),
        // 1-bit gray
        ("Gray1",
            "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAHAQAAAADy4FrNAAAADklEQVR42mOZkcEs48NUw8Bo5m6G4M8AAAAPSURBVMWgzcAS"
            + "+YdZbgIALu0EpF2ya4cAAAAASUVORK5CYII=",
            BlackWhitePixels),
        // 8-bit palette with a transparency chunk
        ("Palette",
            "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAHCAMAAADtRZdSAAAAElBMVEUKFB7/AAAA/wDIyAAAAP8AAAAiYyupAAAAAXRSTlMA"
            + "QObYZgAAABJJREFUeNpjZmSAQhZGpv9QCAdA4f8Q7DqS9gAAABNJREFUyMDMBIUsTFAhRpY/MBYAw+IRRMcJEPUAAAAASUVO"
            + "RK5CYII=",
            PalettePixels),
    ];

    /// <summary>16 x 12 JPEG files, red at the top fading to blue at the bottom: baseline and progressive.</summary>
    public const int JpegWidth = 16;

    /// <summary>
    /// Twelve is not a multiple of 8, so the lowest row of 8 x 8 blocks reaches past the picture
    /// and the decoder has to crop it.
    /// </summary>
    public const int JpegHeight = 12;

    /// <summary>
    /// The damage tests rely on this file's layout: its last two bytes are the end marker, and a
    /// cut after 200 bytes falls inside a segment. A replacement has to keep both true or those
    /// tests will expect the wrong reason.
    /// </summary>
    public static readonly string BaselineJpeg =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQ"
        + "ERMUFRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQU"
        + "FBQUFBQUFBQUFBQUFBT/wAARCAAMABADAREAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAAAAcI/8QAGxAAAQQDAAAAAAAA"
        + "AAAAAAAAAAEDFRZSYpH/xAAXAQEBAQEAAAAAAAAAAAAAAAAACAUJ/8QAGhEAAQUBAAAAAAAAAAAAAAAAAAQVFlJiF//aAAwD"
        + "AQACEQMRAD8AybZ906b3OMFrT7Ys+6dHOMCfbJlIP5nRZjQ0IMeVlhIP5hjQ0Dyssf/Z";

    /// <summary>
    /// A progressive file spreads its coefficients over several scans, so the decoder must gather
    /// them all before it can produce final pixels. The tests expect the same size and the same
    /// rough colours as from the baseline file.
    /// </summary>
    public static readonly string ProgressiveJpeg =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQ"
        + "ERMUFRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQU"
        + "FBQUFBQUFBQUFBQUFBT/wgARCAAMABADAREAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAAAAYH/8QAFwEBAQEBAAAAAAAA"
        + "AAAAAAAAAAcECP/aAAwDAQACEAMQAAABybfaxMdFwUf/xAAXEAEAAwAAAAAAAAAAAAAAAAAAARMU/9oACAEBAAEFAtLSslZL"
        + "/8QAGREAAQUAAAAAAAAAAAAAAAAAAAMUFVFh/9oACAEDAQE/AZ/Sf0eLWPFrP//EABkRAAEFAAAAAAAAAAAAAAAAAAADFBZR"
        + "Yf/aAAgBAgEBPwGOYRzBihQxQo//xAAUEAEAAAAAAAAAAAAAAAAAAAAg/9oACAEBAAY/Ah//xAAWEAEBAQAAAAAAAAAAAAAA"
        + "AAAAYXH/2gAIAQEAAT8h22qq/9oADAMBAAIAAwAAABAC3//EABQRAQAAAAAAAAAAAAAAAAAAACD/2gAIAQMBAT8QCyf/xAAU"
        + "EQEAAAAAAAAAAAAAAAAAAAAg/9oACAECAQE/EB5P/8QAFxAAAwEAAAAAAAAAAAAAAAAAAHGREP/aAAgBAQABPxBdF3W//9k=";
}
