/// <summary>The moves a hint teaches; stored as integers in the save record.</summary>
public enum TutorialType
{
    Jump = 0,
    WallRun = 1,
    Slide = 2,
    Junction = 3,
}
