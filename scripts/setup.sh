# Shared set-up for ./play, ./test and ./loomkit: installs what this machine lacks, only when missing.
# Sourced, not run.

say() { printf '%s\n' "$*" >&2; }

# apt_get ARGS...: apt-get ARGS, quiet, as root. Another apt or dpkg run (a second ./test or
# ./play started at the same time) holds their locks while it works: install waits for dpkg's
# lock by itself (DPkg::Lock::Timeout), but update fails at once on the package lists' lock, so a
# run that fails naming a lock is started again once a second, for up to APT_LOCK_WAIT seconds
# (default 600). APT_OPTIONS (an array) adds options. The last error lines are kept in
# APT_LAST_ERROR.
apt_get() {
  local sudo="" limit=${APT_LOCK_WAIT:-600} waited=0 told="" err rc
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  err=$(mktemp)
  while :; do
    rc=0
    $sudo apt-get -o DPkg::Lock::Timeout="$limit" ${APT_OPTIONS[@]+"${APT_OPTIONS[@]}"} -qq "$@" >/dev/null 2>"$err" || rc=$?
    if [ $rc -ne 0 ] && [ $waited -lt "$limit" ] && grep -qiE 'could not get lock|unable to lock|unable to acquire' "$err"; then
      [ -z "$told" ] && say "set-up: another package manager run holds its lock; waiting for it (apt-get $1)"
      told=1
      sleep 1
      waited=$((waited + 1))
      continue
    fi
    break
  done
  APT_LAST_ERROR=""
  [ $rc -ne 0 ] && APT_LAST_ERROR=$(grep -E '^(E|W):' "$err" | head -n 3 | tr '\n' ' ')
  rm -f "$err"
  return $rc
}

# ensure_apt PACKAGE...: installs the Debian packages that are not installed yet. When the install
# fails (on a fresh machine the package lists are empty), the lists are updated and the install
# is tried once more.
ensure_apt() {
  local missing=()
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  say "set-up: installing ${missing[*]} (apt)"
  if ! apt_get install -y "${missing[@]}"; then
    apt_get update || say "set-up: apt-get update failed: $APT_LAST_ERROR"
    apt_get install -y "${missing[@]}" || { say "set-up: could not install ${missing[*]}: $APT_LAST_ERROR"; return 1; }
  fi
}

ensure_dotnet() {
  command -v dotnet >/dev/null 2>&1 || { say "set-up: the .NET 10 SDK (dotnet) is required; install it from your distribution or Microsoft"; exit 1; }
}

# Packages every part of the client needs at run time.
# ffmpeg decodes videos; libpulse0 lets the audio device reach a sound server.
RUNTIME_APT=(fonts-wqy-microhei libgl1 libegl1 libx11-6 libxi6 ffmpeg libpulse0)
# And what the tests need besides.
# pulseaudio with its tools: a null sink whose monitor the audio tests record; python3-protobuf: the
# reference the pb module's 64-bit integers are checked against; openbox and x11-utils: a window
# manager with a title bar (and xwininfo, xprop) for the title-bar tests.
TEST_APT=(xvfb xauth openssl fonts-dejavu-core xdotool openbox x11-utils nginx python3 python3-protobuf pulseaudio pulseaudio-utils)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# content_stamp ROOT PATH...: one hash over the names and contents of every file under the PATHs
# (relative to ROOT; bin/ and obj/ left out). Contents, not times: a checkout or a touch that
# changes nothing keeps the stamp.
content_stamp() {
  local root=$1; shift
  (cd "$root" && find "$@" -type f -not -path '*/bin/*' -not -path '*/obj/*' -print0 2>/dev/null \
    | LC_ALL=C sort -z | xargs -0 -r sha1sum) | sha1sum | cut -d' ' -f1
}

# The stamp of everything a build of the player or the tool reads.
build_stamp() {
  local root
  root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
  # gamecommands.lua is built into loomkit (the game server's command ids).
  content_stamp "$root" src tools Directory.Build.props Directory.Packages.props game/src/code/gamecommands.lua
}

# build PROJECT OUTDIR [ready-to-run]: Release build of one project into a fixed folder, skipped
# when the sources are those of the last build there. With "ready-to-run" the project is
# published precompiled for this machine, so that it starts without most of its JIT work.
build_into() {
  local project=$1 out=$2 mode=${3:-} log stamp
  stamp="$(build_stamp) $mode"
  if [ -f "$out/.build-stamp" ] && [ "$(cat "$out/.build-stamp")" = "$stamp" ]; then
    return 0
  fi
  log=$(mktemp)
  local cmd=(dotnet build "$project" -c Release -o "$out" --nologo -v quiet "-clp:ErrorsOnly;WarningsOnly")
  if [ "$mode" = "ready-to-run" ]; then
    cmd=(dotnet publish "$project" -c Release -o "$out" --nologo -v quiet "-clp:ErrorsOnly;WarningsOnly"
      -r "$(dotnet_rid)" --self-contained false -p:PublishReadyToRun=true)
  fi
  rm -f "$out/.build-stamp"
  if ! "${cmd[@]}" >"$log" 2>&1; then
    cat "$log" >&2; rm -f "$log"; say "set-up: build of $project failed"; exit 1
  fi
  # A build that succeeds stays quiet unless it warned.
  grep -E ': warning [A-Za-z]+[0-9]+:' "$log" | sort -u >&2 || true
  rm -f "$log"
  printf '%s' "$stamp" >"$out/.build-stamp"
}

# The runtime identifier of this machine (linux-x64, linux-arm64).
dotnet_rid() {
  case "$(uname -m)" in
    aarch64|arm64) echo linux-arm64 ;;
    *) echo linux-x64 ;;
  esac
}

# pack_stamp LOOMKIT_OUT SOURCE ARGS...: the stamp of a pack of SOURCE with ARGS by the tool built
# in LOOMKIT_OUT: the source's contents, the arguments and the tool's own build stamp.
pack_stamp() {
  local tool=$1 source=$2; shift 2
  printf '%s %s %s' "$(content_stamp "$source" .)" "$*" "$(cat "$tool/.build-stamp" 2>/dev/null)"
}

# stamp_is FILE STAMP: whether FILE holds STAMP.
stamp_is() {
  [ -f "$1" ] && [ "$(cat "$1")" = "$2" ]
}

# The script host's needs (LuaJIT, the Lua modules, a C compiler for the binding shim).
. "$(dirname "${BASH_SOURCE[0]}")/lua.sh"
