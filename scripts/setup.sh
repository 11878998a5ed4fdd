# Shared set-up for ./play, ./test and ./loomkit: installs what this machine lacks, only when missing.
# Sourced, not run.

say() { printf '%s\n' "$*" >&2; }

# ensure_apt PACKAGE...: installs the Debian packages that are not installed yet.
ensure_apt() {
  local missing=()
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  say "set-up: installing ${missing[*]} (apt)"
  local sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  if ! $sudo apt-get -o DPkg::Lock::Timeout=600 install -y -qq "${missing[@]}" >/dev/null 2>&1; then
    $sudo apt-get -o DPkg::Lock::Timeout=600 update -qq >/dev/null 2>&1 || true
    $sudo apt-get -o DPkg::Lock::Timeout=600 install -y -qq "${missing[@]}" >/dev/null || { say "set-up: could not install ${missing[*]}"; return 1; }
  fi
}

ensure_dotnet() {
  command -v dotnet >/dev/null 2>&1 || { say "set-up: the .NET 10 SDK (dotnet) is required; install it from your distribution or Microsoft"; exit 1; }
}

# Packages every part of the client needs at run time.
# ffmpeg decodes videos; libpulse0 lets the audio device reach a sound server.
RUNTIME_APT=(fonts-wqy-microhei libgl1 libegl1 ffmpeg libpulse0)
# And what the tests need besides.
# pulseaudio with its tools: a null sink whose monitor the audio tests record.
TEST_APT=(xvfb xauth openssl fonts-dejavu-core xdotool nginx python3 pulseaudio pulseaudio-utils)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# build PROJECT OUTDIR: incremental Release build of one project into a fixed folder.
build_into() {
  local project=$1 out=$2 log
  log=$(mktemp)
  if ! dotnet build "$project" -c Release -o "$out" --nologo -v quiet -clp:ErrorsOnly >"$log" 2>&1; then
    cat "$log" >&2; rm -f "$log"; say "set-up: build of $project failed"; exit 1
  fi
  rm -f "$log"
}

# The script host's needs (LuaJIT, the Lua modules, a C compiler for the binding shim).
. "$(dirname "${BASH_SOURCE[0]}")/lua.sh"
