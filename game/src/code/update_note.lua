-- What Main adds when an update runs: nothing in the package. The update ./play serves lays
-- game/update/ over the sources, and that folder's copy of this file logs a line.

return function() end
