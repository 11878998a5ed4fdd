/*
 * Names the directions in which a slider's value grows along its rectangle.
 */
namespace Pelloran.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
