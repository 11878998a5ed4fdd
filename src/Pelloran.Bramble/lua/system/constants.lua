-- Named values for the numbers scripts pass to the shell and get back from it, so game code reads
-- UIEvent.Click instead of 1. Each table mirrors a list the shell keys on; tests hold them together.

---UI event kinds of AddEvent / RemoveEvent / DispatchEvent; the callback gets the control, then what is listed.
---@enum UIEvent
UIEvent = {
    ---button clicked: (control)
    Click = 1,
    ---scroll view moved: (control, position: Vector2)
    Scroll = 2,
    ---toggle changed: (control, isOn: boolean)
    Toggle = 3,
    ---slider changed: (control, value: number)
    Slider = 4,
    ---registered only; never called by the shell
    Custom = 5,
    ---registered only; called by DispatchEvent (the guide's press): (control)
    Dispatch = 6,
    ---input field editing ended: (control, text: string)
    EndEdit = 7,
    ---input field text changed: (control, text: string)
    TextChanged = 8,
    ---dropdown choice changed: (control, index: integer)
    Dropdown = 9,
}

---The phase of a scene entry's progress callback (loaded, total, type).
---@enum SceneLoadingType
SceneLoadingType = {
    ---preload bundles: loaded and total count bundles
    ResLoading = 1,
    ---the scene itself: loaded is its fraction, total is 0
    InitializtionLoading = 2,
}

---The kind of a socket event.
---@enum SocketEventType
SocketEventType = {
    Connect = 0,
    Disconnect = 1,
    Receive = 2,
}

---Timer counts for AddTimer's totalNum.
---@enum TimerCount
TimerCount = {
    ---fires until removed; the end callback is never called
    Forever = 0,
    ---fires once, then the end callback
    Once = 1,
}

---Ease curves for ConvertToEaseType and the tweens.
---@enum Ease
Ease = {
    Unset = 0, Linear = 1,
    InSine = 2, OutSine = 3, InOutSine = 4,
    InQuad = 5, OutQuad = 6, InOutQuad = 7,
    InCubic = 8, OutCubic = 9, InOutCubic = 10,
    InQuart = 11, OutQuart = 12, InOutQuart = 13,
    InQuint = 14, OutQuint = 15, InOutQuint = 16,
    InExpo = 17, OutExpo = 18, InOutExpo = 19,
    InCirc = 20, OutCirc = 21, InOutCirc = 22,
    InElastic = 23, OutElastic = 24, InOutElastic = 25,
    InBack = 26, OutBack = 27, InOutBack = 28,
    InBounce = 29, OutBounce = 30, InOutBounce = 31,
}
