/// <summary>
/// A surface the runner slides on (the slides under pipes and along glass carry it): a landing on
/// such a surface gets no sound, no camera dip and no landing animation.
/// </summary>
public interface ISlideSurface;
