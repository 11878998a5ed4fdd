-- Base script of the binding layer, run once when the state starts.
-- Opens the script libraries: class helper, beat events, value types, coroutine waits.
-- IsNull(v) is the one check for "gone": nil, or a scene object or component that was destroyed.

IsNull = Bramble.IsNull

require "system.class"
require "system.event"
require "system.vector"
require "system.coroutine"
