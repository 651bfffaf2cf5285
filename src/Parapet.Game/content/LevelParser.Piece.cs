/*
 * Turns one element of the level's "pieces" array into a PieceData, whatever its kind. Pieces
 * calls it with the shared reader on the element's first token, and it returns with the reader on
 * the object's closing brace, or still on the null. In between, NextKey steps from key to key, Key
 * matches a name and moves onto its value, a typed helper reads that value, and Leave takes the
 * key off the path again. Whether the keys suit the kind is not checked here.
 */
using System.Numerics;
using System.Text.Json;

// One piece of a level: every key any piece kind may carry, read into one PieceData.
internal ref partial struct LevelParser
{
    /// <summary>
    /// A new key needs three things here: a local, a branch in the chain and a line in the
    /// initializer. Without the branch its value ends up in Unknown.
    /// </summary>
    PieceData? Piece()
    {
        // Anything but an object or null throws a JsonException here, which Read turns into the
        // log line that refuses the whole level.
        if (!Begin<PieceData>())
        {
            // Pieces adds this null to its list too, which keeps list indexes in step with
            // pieceLines.
            return null;
        }
        // Keys may come in any order, so values wait in locals until the object ends. Null stands
        // for both a missing key and an explicit null: "width": null and no width at all give the
        // same piece.
        string? kind = null, id = null, tutorialType = null, shape = null, material = null, parapet = null, startPoint = null, endPoint = null;
        Vector3? position = null, size = null, rotation = null, from = null, to = null, direction = null, offset = null;
        float? width = null, radius = null, speedGain = null, enterDuration = null, exitDuration = null, mass = null, jumpForce = null;
        float? timeScale = null, duration = null, fadeInTime = null, fadeOutTime = null, speed = null, range = null, prediction = null, followSpeed = null;
        int? count = null, amount = null, seed = null, forceFlipIndex = null;
        bool? isLongSlide = null;
        List<string>? props = null;
        WallRunData? run = null;
        Dictionary<string, JsonElement>? unknown = null;
        // NextKey reads just one token, so each branch must leave the reader on the last token of
        // its value; stopping earlier would make the rest of the value pass for keys.
        while (NextKey())
        {
            // A Key that does not match moves nothing, so the next one can test the same name; one
            // that matches has already stepped onto the value. The comparison is exact, so "Width"
            // falls through to Unknown.
            if (Key("kind"u8, "kind")) { kind = String(); }
            else if (Key("id"u8, "id")) { id = String(); }
            else if (Key("position"u8, "position")) { position = Vector(); }
            else if (Key("size"u8, "size")) { size = Vector(); }
            else if (Key("rotation"u8, "rotation")) { rotation = Vector(); }
            else if (Key("from"u8, "from")) { from = Vector(); }
            else if (Key("to"u8, "to")) { to = Vector(); }
            else if (Key("width"u8, "width")) { width = Number(); }
            else if (Key("radius"u8, "radius")) { radius = Number(); }
            else if (Key("count"u8, "count")) { count = Integer(); }
            else if (Key("amount"u8, "amount")) { amount = Integer(); }
            else if (Key("speedGain"u8, "speedGain")) { speedGain = Number(); }
            else if (Key("enterDuration"u8, "enterDuration")) { enterDuration = Number(); }
            else if (Key("exitDuration"u8, "exitDuration")) { exitDuration = Number(); }
            else if (Key("tutorialType"u8, "tutorialType")) { tutorialType = String(); }
            else if (Key("shape"u8, "shape")) { shape = String(); }
            else if (Key("mass"u8, "mass")) { mass = Number(); }
            else if (Key("material"u8, "material")) { material = String(); }
            else if (Key("props"u8, "props")) { props = Strings(); }
            else if (Key("parapet"u8, "parapet")) { parapet = String(); }
            else if (Key("seed"u8, "seed")) { seed = Integer(); }
            else if (Key("startPoint"u8, "startPoint")) { startPoint = String(); }
            else if (Key("endPoint"u8, "endPoint")) { endPoint = String(); }
            else if (Key("run"u8, "run")) { run = WallRun(); }
            else if (Key("jumpForce"u8, "jumpForce")) { jumpForce = Number(); }
            else if (Key("direction"u8, "direction")) { direction = Vector(); }
            else if (Key("forceFlipIndex"u8, "forceFlipIndex")) { forceFlipIndex = Integer(); }
            else if (Key("isLongSlide"u8, "isLongSlide")) { isLongSlide = reader.TokenType == JsonTokenType.Null ? null : reader.GetBoolean(); }
            else if (Key("timeScale"u8, "timeScale")) { timeScale = Number(); }
            else if (Key("duration"u8, "duration")) { duration = Number(); }
            else if (Key("fadeInTime"u8, "fadeInTime")) { fadeInTime = Number(); }
            else if (Key("fadeOutTime"u8, "fadeOutTime")) { fadeOutTime = Number(); }
            else if (Key("speed"u8, "speed")) { speed = Number(); }
            else if (Key("range"u8, "range")) { range = Number(); }
            else if (Key("futurePositionPredictionTime"u8, "futurePositionPredictionTime")) { prediction = Number(); }
            else if (Key("horizontalFollowSpeed"u8, "horizontalFollowSpeed")) { followSpeed = Number(); }
            else if (Key("offset"u8, "offset")) { offset = Vector(); }
            else { Unknown(ref unknown); }
            // Undoes the one path step that Key or Unknown added. A throw skips this, which is how
            // the path still names the culprit: "count": 2.5 in the fourth piece fails in GetInt32
            // and is reported at $.pieces[3].count.
            Leave();
        }
        // Missing values are passed on as null, with no defaults filled in, so later code can tell
        // an absent value from a given one. Unknown also stays null unless an unrecognised key was
        // met.
        return new PieceData
        {
            Kind = kind,
            Id = id,
            Position = position,
            Size = size,
            Rotation = rotation,
            From = from,
            To = to,
            Width = width,
            Radius = radius,
            Count = count,
            Amount = amount,
            SpeedGain = speedGain,
            EnterDuration = enterDuration,
            ExitDuration = exitDuration,
            TutorialType = tutorialType,
            Shape = shape,
            Mass = mass,
            Material = material,
            Props = props,
            Parapet = parapet,
            Seed = seed,
            StartPoint = startPoint,
            EndPoint = endPoint,
            Run = run,
            JumpForce = jumpForce,
            Direction = direction,
            ForceFlipIndex = forceFlipIndex,
            IsLongSlide = isLongSlide,
            TimeScale = timeScale,
            Duration = duration,
            FadeInTime = fadeInTime,
            FadeOutTime = fadeOutTime,
            Speed = speed,
            Range = range,
            FuturePositionPredictionTime = prediction,
            HorizontalFollowSpeed = followSpeed,
            Offset = offset,
            Unknown = unknown,
        };
    }
}
